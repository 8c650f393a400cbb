using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Engine.Core;

/// <summary>
/// One running engine: its scenes, clock, scheduler, physics, input, animation and
/// services. The host (the desktop window, the headless host, a test) owns it and
/// drives frames through <see cref="Tick"/> and <see cref="EndFrame"/>.
///
/// Order of one frame (keep this comment true):
///  1. input sampled from the input source; pointer presses and releases delivered
///  2. pending Start calls
///  3. fixed steps, as many 0.02 s steps of game time as have accrued (capped):
///     each runs FixedUpdate, then overlap detection with trigger begin / stay / end
///  4. pending Start calls (for behaviours enabled during the fixed steps)
///  5. Update
///  6. delayed calls and timed sequences resumed
///  7. animation controllers, then tweens, advanced
///  8. LateUpdate
///  -- the host draws here (BuildDrawList) --
///  9. end-of-frame waits resumed
/// 10. deferred destroys, then a pending scene load, then finished entries swept
/// Changed settings are written at most a second after the change (real time), so a
/// game that is killed keeps what the player chose; an unchanged store costs nothing.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    private const int MaxFixedStepsPerFrame = 8;
    private double _fixedAccumulator;
    /// <summary>Real seconds between writes of changed settings.</summary>
    public const float SettingsSaveInterval = 1f;
    private float _sinceSettingsSave;

    public Runtime(PlatformServices? services = null, int seed = 1)
    {
        Log = new Log();
        Faults = new FaultReporter(Log);
        Time = new GameTime();
        Random = new GameRandom(seed);
        Services = services ?? PlatformServices.CreateDefault();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        SceneManager = new SceneManager(this);
        Physics = new Physics2D(this);
        Input = new InputSystem(this);
        Animation = new AnimationSystem(this);
        Tweens = new TweenSystem(this);
        Screen = new ScreenInfo();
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
    public Scheduler Scheduler { get; }
    public SceneManager SceneManager { get; }
    public Physics2D Physics { get; }
    public InputSystem Input { get; }
    public AnimationSystem Animation { get; }
    public TweenSystem Tweens { get; }
    public ScreenInfo Screen { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The camera tagged "MainCamera" that is active and enabled, if any.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    public bool IsPaused { get; private set; }

    public void MakeCurrent() => t_current = this;

    /// <summary>Runs a frame up to drawing. <paramref name="deltaSeconds"/> is real time; game time is scaled.</summary>
    public void Tick(float deltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(deltaSeconds);

        Input.BeginFrame();
        Input.DeliverPointerEvents();

        Lifecycle.RunPendingStarts();

        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            Physics.Step();
            Time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, Time.FixedDeltaTime);

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Scheduler.RunAfterUpdate();
        Animation.Advance(Time.DeltaTime);
        Tweens.Advance(Time.DeltaTime);
        Lifecycle.RunLateUpdate();

        _sinceSettingsSave += Time.UnscaledDeltaTime;
        if (_sinceSettingsSave >= SettingsSaveInterval)
        {
            _sinceSettingsSave = 0f;
            FlushSettings();
        }
    }

    /// <summary>Finishes the frame after drawing: end-of-frame waits, destroys, a scene load, sweeping.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        Scheduler.RunEndOfFrame();
        Lifecycle.ApplyDestroys();
        SceneManager.ApplyPendingLoad();
        Lifecycle.ApplyDestroys();
        Lifecycle.Sweep();
        Scheduler.Sweep();
        Physics.Sweep();
    }

    /// <summary>A whole frame with nothing drawn: tests and the headless game.</summary>
    public void Frame(float deltaSeconds)
    {
        Tick(deltaSeconds);
        EndFrame();
    }

    private readonly DrawListBuilder _drawListBuilder = new();

    /// <summary>Fills <paramref name="list"/> with this frame's picture, in draw order (between Tick and EndFrame).</summary>
    public void BuildDrawList(DrawList list) => _drawListBuilder.Build(this, list);

    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        Lifecycle.QueueDestroy(target);
    }

    /// <summary>
    /// An active object by name, or by path from a root when the name has a slash
    /// ("Canvas/TopLimit"); the active scene first, then the persistent objects.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var found = SceneManager.ActiveScene?.FindPath(nameOrPath) ?? SceneManager.Persistent.FindPath(nameOrPath);
            return found is { ActiveInHierarchy: true } ? found : null;
        }
        return SceneManager.ActiveScene?.FindActive(nameOrPath) ?? SceneManager.Persistent.FindActive(nameOrPath);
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
        if (SceneManager.ActiveScene is { } active) yield return active;
        yield return SceneManager.Persistent;
    }

    public void DontDestroyOnLoad(SceneObject obj) => SceneManager.DontDestroyOnLoad(obj);

    /// <summary>Copies a template (a loaded prefab or any object) with all components and children.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent is not null) copy.SetParent(parent);
        else (SceneManager.ActiveScene ?? SceneManager.Persistent).Add(copy);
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

    private void FlushSettings()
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
