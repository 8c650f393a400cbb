using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Core;

/// <summary>
/// One running engine's object model: its loaded scenes, clock, random numbers, log,
/// device services and content, and the lifecycle that creates and destroys components.
/// The systems (scheduling, physics, input, animation, tweens, scene loading) are created
/// and wired by the host at the top (Hosting's frame loop, see Runtime.Create there) and
/// filed in <see cref="Systems"/>; each system's folder adds its accessor (runtime.Physics).
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    internal Runtime(PlatformServices? services, int seed)
    {
        Log = new Log();
        Faults = new FaultReporter(Log);
        Time = new GameTime();
        Random = new GameRandom(seed);
        Services = services ?? PlatformServices.CreateDefault();
        Lifecycle = new Lifecycle(this);
        Persistent = new Scene(this, "DontDestroyOnLoad", -1);
        Persistent.GoLive();
        MakeCurrent();
    }

    /// <summary>The runtime whose frame is running on this thread; game code reaches the engine through it.</summary>
    public static Runtime Current => t_current ?? throw new InvalidOperationException("no engine runtime on this thread");
    public static Runtime? CurrentOrNull => t_current;

    public Log Log { get; }
    public FaultReporter Faults { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public PlatformServices Services { get; }
    public ContentSet Content { get; } = new();
    public SystemSet Systems { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>Runs timed sequences and delayed calls; filed by the scheduler when it is created.</summary>
    internal ISequenceRunner? Sequences { get; set; }

    /// <summary>Holds the objects that survive scene loads; drawn after the active scene.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene last loaded and made live; the scene loader sets it.</summary>
    public Scene? ActiveScene { get; internal set; }

    public bool IsPaused { get; private set; }

    public void MakeCurrent() => t_current = this;

    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        Lifecycle.QueueDestroy(target);
    }

    /// <summary>
    /// An active object by name, or by a slash path ("Canvas/TopLimit",
    /// "TeethLowerRowHolder/TeethUpLeft1"). A path is tried from a root first; otherwise its
    /// first name may be any active object, the rest a path below it. The active scene is
    /// searched first, then the persistent objects.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var found = ActiveScene?.FindPath(nameOrPath) ?? Persistent.FindPath(nameOrPath);
            if (found is { ActiveInHierarchy: true }) return found;
            return ActiveScene?.FindActivePath(nameOrPath) ?? Persistent.FindActivePath(nameOrPath);
        }
        return ActiveScene?.FindActive(nameOrPath) ?? Persistent.FindActive(nameOrPath);
    }

    /// <summary>Every live behaviour of the given type in the active and persistent scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.Roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        if (ActiveScene is { } active) yield return active;
        yield return Persistent;
    }

    /// <summary>Copies a template (a loaded prefab or any object) with all components and children.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent is not null) copy.SetParent(parent);
        else (ActiveScene ?? Persistent).Add(copy);
        return copy;
    }

    /// <summary>The device told us the game went to the background (true) or came back (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        MakeCurrent();
        IsPaused = paused;
        Broadcast(paused ? "OnApplicationPause(true)" : "OnApplicationPause(false)", b => b.OnApplicationPause(paused));
        if (paused) FlushSettings();
    }

    public void SendApplicationQuit()
    {
        MakeCurrent();
        Broadcast("OnApplicationQuit", static b => b.OnApplicationQuit());
        FlushSettings();
    }

    /// <summary>Writes changed settings; a store that fails is logged, never thrown to the frame.</summary>
    internal void FlushSettings()
    {
        try { Services.Settings.Flush(); }
        catch (Exception e) { Log.Error($"Settings could not be saved: {e.Message}"); }
    }

    private void Broadcast(string name, Action<Behaviour> callback)
    {
        foreach (var b in FindAll<Behaviour>())
            if (b.IsActiveAndEnabled) Lifecycle.Call(b, name, callback);
    }
}
