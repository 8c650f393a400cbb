using System.Diagnostics;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Every sound of the game by name, synthesised from the recipe folder at start-up.
/// A broken recipe costs only its own sound: it is logged and the rest still load.
/// Recipes render in parallel; each one is independent and deterministic, so the
/// result does not depend on the order they finish in.
/// </summary>
public sealed class SoundLibrary : IClipLibrary
{
    private readonly Log _log;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(Log log) => _log = log;

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);

    /// <returns>How many sounds were added.</returns>
    public int LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            _log.Error($"Sound recipes folder '{folder}' does not exist; the game will be silent.");
            return 0;
        }

        var watch = Stopwatch.StartNew();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.yaml");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sound recipes folder '{folder}' cannot be listed ({e.Message}); the game will be silent.");
            return 0;
        }
        Array.Sort(files, StringComparer.Ordinal);

        // Parsing logs, so it stays on this thread and the log keeps file order.
        var loader = new SoundRecipeLoader(_log);
        var recipes = files.Select(loader.LoadFile).OfType<SoundRecipe>().ToArray();
        var synthesizer = new Synthesizer();
        var clips = new AudioClip[recipes.Length];
        Parallel.For(0, recipes.Length, i => clips[i] = synthesizer.Render(recipes[i]));

        foreach (var clip in clips) _clips[clip.Name] = clip;
        var failed = files.Length - recipes.Length;
        var seconds = clips.Sum(c => c.Length);
        _log.Info($"Sounds: {clips.Length} of {files.Length} recipes in '{folder}' synthesised ({seconds:0.0} s of audio) in {watch.ElapsedMilliseconds} ms" +
                  (failed > 0 ? $"; {failed} skipped, see errors above." : "."));
        return clips.Length;
    }
}
