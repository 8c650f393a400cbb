using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// The game's controllers by name. <see cref="LoadFolder"/> reads every
/// "*.controller.yaml" under a folder; a broken file is logged as an error and skipped so
/// one typo does not take every other animation down with it.
/// </summary>
public sealed class AnimationLibrary : IAnimatorControllerLookup
{
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AnimatorController> Controllers => _controllers.Values;
    public int FailedFiles { get; private set; }

    public AnimatorController? Find(string name) => _controllers.GetValueOrDefault(name);

    object? IAnimatorControllerLookup.Find(string name) => Find(name);

    bool IAnimatorControllerLookup.FailedToLoad(string name) => _failed.Contains(name) && !_controllers.ContainsKey(name);

    public void Add(AnimatorController controller) => _controllers[controller.Name] = controller;

    /// <summary>Loads the folder's controllers (sub-folders too, in path order); returns how many loaded.</summary>
    public int LoadFolder(string folder, Log log)
    {
        if (!Directory.Exists(folder))
        {
            log.Error($"Animation folder '{folder}' does not exist");
            return 0;
        }
        var files = Directory.GetFiles(folder, "*" + AnimatorControllerLoader.Extension, SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var loaded = 0;
        foreach (var file in files)
        {
            try
            {
                var controller = AnimatorControllerLoader.LoadFile(file);
                if (_controllers.ContainsKey(controller.Name))
                {
                    log.Error($"{file}: a controller named '{controller.Name}' was already loaded; this file is ignored");
                    FailedFiles++;
                    continue;
                }
                _controllers[controller.Name] = controller;
                loaded++;
            }
            catch (AnimationFormatException e)
            {
                log.Error(e.Message);
                _failed.Add(AnimatorControllerLoader.NameFromFile(file));
                FailedFiles++;
            }
        }
        return loaded;
    }
}
