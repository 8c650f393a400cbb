using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Scenes;

/// <summary>Fills a freshly made, not yet live scene with its objects.</summary>
public delegate void SceneBuilder(Scene scene);

public sealed class SceneNotFoundException : Exception
{
    public SceneNotFoundException(string message) : base(message) { }
}

/// <summary>
/// The build list and the loading of scenes. A load asked for during a frame is
/// carried out at the end of that frame (after destroys): the new scene is built
/// completely, the old one is destroyed, and then the new one goes live. Objects
/// marked to survive live in a separate persistent scene that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, SceneBuilder Builder)> _build = new();
    private PendingLoad? _pending;
    private bool _preparing;
    private readonly List<SceneObject> _keepWhenLive = new();

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Holds the objects that survive scene loads; drawn after the active scene.</summary>
    public Scene Persistent => _runtime.Persistent;

    public Scene? ActiveScene
    {
        get => _runtime.ActiveScene;
        private set => _runtime.ActiveScene = value;
    }
    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public int ActiveSceneIndex => ActiveScene?.BuildIndex ?? -1;
    public int BuildCount => _build.Count;
    public bool IsLoading => _pending is not null;

    /// <summary>Raised after a scene went live (all its objects created and activated).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised by <see cref="PrepareScene"/> for a scene in the build list: whoever reads the scenes' files starts on it.</summary>
    public event Action<string>? Preparing;

    public void AddToBuild(string name, SceneBuilder builder) => _build.Add((name, builder));

    /// <summary>
    /// Says that this scene is likely to load soon (a loading cover went down for it), so that
    /// its files can be read and parsed on workers meanwhile. Nothing loads; a name not in the
    /// build list is ignored, as the load itself would report it.
    /// </summary>
    public void PrepareScene(string name)
    {
        if (IndexOf(name) < 0) return;
        try { Preparing?.Invoke(name); }
        catch (Exception e) { _runtime.Faults.Report(null, "PrepareScene", e); }
        _preparing = true;
    }

    /// <summary>
    /// What a prepared scene's load can do early on the game's thread (build its prefabs from
    /// files read ahead): called at the end of each frame while no load is pending, until it
    /// says nothing is left. Each call should keep within a small part of a frame.
    /// </summary>
    public Func<bool>? PreparationStep { get; set; }

    public void ReplaceInBuild(string name, SceneBuilder builder)
    {
        var i = IndexOf(name);
        if (i < 0) AddToBuild(name, builder);
        else _build[i] = (name, builder);
    }

    public int IndexOf(string name) => _build.FindIndex(e => e.Name == name);
    public string NameOf(int index) => index >= 0 && index < _build.Count ? _build[index].Name : "";

    /// <summary>Loads at the end of this frame. An unknown name or index throws at once, so the caller can catch it.</summary>
    public SceneLoadOperation LoadScene(string name) => Queue(Require(name), background: false);

    public SceneLoadOperation LoadScene(int buildIndex) => Queue(Require(buildIndex), background: false);

    /// <summary>Loads over the next frames; the operation reports when it is done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(Require(name), background: true);

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(Require(buildIndex), background: true);

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        if (ReferenceEquals(root.Scene, Persistent)) return;
        // A scene being built is not live yet: the object moves over once its scene went live,
        // so it is created together with the rest of that scene.
        if (root.Scene is { IsLive: false })
        {
            if (!_keepWhenLive.Contains(root)) _keepWhenLive.Add(root);
            return;
        }
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.RefreshActiveInHierarchy(); // an object not yet in any scene comes alive here
    }

    private int Require(string name)
    {
        var i = IndexOf(name);
        if (i < 0) throw new SceneNotFoundException($"Scene '{name}' is not in the build list");
        return i;
    }

    private int Require(int index)
    {
        if (index < 0 || index >= _build.Count) throw new SceneNotFoundException($"Scene index {index} is not in the build list");
        return index;
    }

    private SceneLoadOperation Queue(int index, bool background)
    {
        var op = new SceneLoadOperation(_build[index].Name, index);
        // A later request in the same frame wins, as a player pressing twice expects.
        _pending?.Operation.Supersede();
        _pending = new PendingLoad(op, background ? _runtime.Time.FrameCount + 1 : _runtime.Time.FrameCount);
        return op;
    }

    /// <summary>Called at the end of the frame by the runtime.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pending is not { } pending)
        {
            if (_preparing) Prepare();
            return;
        }
        if (_runtime.Time.FrameCount < pending.NotBeforeFrame)
        {
            pending.Operation.Progress = 0.5f;
            return;
        }
        _pending = null;
        LoadNow(pending.Operation);
    }

    private void Prepare()
    {
        if (PreparationStep is not { } step)
        {
            _preparing = false;
            return;
        }
        try { _preparing = step(); }
        catch (Exception e)
        {
            _preparing = false;
            _runtime.Faults.Report(null, "PrepareScene", e);
        }
    }

    private void LoadNow(SceneLoadOperation op)
    {
        var (name, builder) = _build[op.BuildIndex];
        var scene = new Scene(_runtime, name, op.BuildIndex);
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            _keepWhenLive.Clear();
            _runtime.Log.Error($"Scene '{name}' could not be built: {e.Message}");
            op.Fail(e.Message);
            return;
        }

        var old = ActiveScene;
        if (old is not null)
        {
            foreach (var root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyNow(root);
        }
        ActiveScene = scene;
        _runtime.Time.MarkSceneLoaded();
        scene.GoLive();
        foreach (var keep in _keepWhenLive)
            if (!keep.IsDestroyed && keep.Parent is null && ReferenceEquals(keep.Scene, scene)) DontDestroyOnLoad(keep);
        _keepWhenLive.Clear();
        op.Complete();
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { _runtime.Faults.Report(null, "SceneLoaded", e); }
    }

    private sealed record PendingLoad(SceneLoadOperation Operation, int NotBeforeFrame);
}
