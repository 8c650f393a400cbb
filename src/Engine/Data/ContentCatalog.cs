using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Data;

/// <summary>
/// The game's content folder as the loader sees it: the scene files under
/// content/scenes, the prefab library of content/prefabs and the art of
/// content/art. File names in errors are given from the folder that holds
/// content/ ("content/scenes/Level.scene.yaml").
/// </summary>
public sealed class ContentCatalog
{
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly List<DataError> _indexErrors = new();
    private readonly string _labelRoot;

    private ContentCatalog(string root, DataServices services)
    {
        Root = root;
        Services = services;
        _labelRoot = Path.GetDirectoryName(root) ?? root;
        Prefabs = new PrefabLibrary(services);
        Loader = new SceneFileLoader(services, Prefabs);
    }

    public string Root { get; }
    public DataServices Services { get; }
    public PrefabLibrary Prefabs { get; }
    public SceneFileLoader Loader { get; }
    public IReadOnlyDictionary<string, string> ScenePaths => _scenes;
    public IEnumerable<string> SceneNames => _scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>Indexes a content folder. Sprites default to the SVGs under &lt;root&gt;/art.</summary>
    public static ContentCatalog Open(string contentRoot, ComponentRegistry components,
        Audio.IClipLibrary? audio = null, IAnimatorControllerLookup? controllers = null, ISpriteCatalog? sprites = null)
    {
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar);
        var art = Path.Combine(root, "art");
        sprites ??= new SvgSpriteCatalog(art, Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, art).Replace('\\', '/'));
        var catalog = new ContentCatalog(root, new DataServices(components, sprites, audio, controllers));
        catalog.Index();
        return catalog;
    }

    private void Index()
    {
        Prefabs.AddDirectory(Path.Combine(Root, "prefabs"), _labelRoot);
        var scenes = Path.Combine(Root, "scenes");
        if (!Directory.Exists(scenes)) return;
        foreach (var path in Directory.EnumerateFiles(scenes, "*" + SceneFileLoader.FileSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path)[..^SceneFileLoader.FileSuffix.Length];
            if (_scenes.TryGetValue(name, out var existing))
                _indexErrors.Add(new DataError(Label(path), "", null, null, $"scene name '{name}' is already used by {Label(existing)}"));
            else _scenes.Add(name, path);
        }
    }

    public string Label(string path) => Path.GetRelativePath(_labelRoot, path).Replace('\\', '/');

    public SceneFileResult LoadScene(string name) =>
        _scenes.TryGetValue(name, out var path)
            ? Loader.Load(path, Label(path))
            : new SceneFileResult(name + SceneFileLoader.FileSuffix, name, [], [new DataError(name + SceneFileLoader.FileSuffix, "", null, null, $"no scene file for '{name}'")]);

    /// <summary>Starts reading a scene's file on a worker, for a load that is likely to come soon.</summary>
    public void ReadAhead(string sceneName)
    {
        if (_scenes.TryGetValue(sceneName, out var path)) Loader.ReadAhead(path);
    }

    public SceneBuilder CreateBuilder(string sceneName)
    {
        if (!_scenes.TryGetValue(sceneName, out var path))
            throw new SceneNotFoundException($"no scene file for '{sceneName}' under {Root}");
        return Loader.CreateBuilder(path, Label(path));
    }

    /// <summary>Puts the named scenes into the build list in the given order.</summary>
    public void AddToBuild(SceneManager manager, IEnumerable<string> sceneNames)
    {
        foreach (var name in sceneNames) manager.AddToBuild(name, CreateBuilder(name));
    }

    /// <summary>Reads every prefab and scene file; returns every error of every file (none means all load).</summary>
    public IReadOnlyList<DataError> Validate()
    {
        var errors = new List<DataError>();
        var seen = new HashSet<DataError>();
        void AddAll(IEnumerable<DataError> list)
        {
            foreach (var e in list)
                if (seen.Add(e)) errors.Add(e);
        }
        AddAll(_indexErrors);
        AddAll(Prefabs.IndexErrors);
        foreach (var name in Prefabs.Names.Order(StringComparer.Ordinal))
        {
            var prefab = Prefabs.Load(name);
            AddAll(prefab.Errors);
            AddAll(prefab.Warnings);
        }
        foreach (var name in SceneNames)
        {
            var scene = LoadScene(name);
            AddAll(scene.Errors);
            AddAll(scene.Warnings);
        }
        return errors;
    }
}
