using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Engine.Hosting;

/// <summary>
/// Owns one runtime's frame: creates its systems, files them in the runtime, and runs them
/// in order. The host (the desktop window, the headless host, a test) drives frames through
/// Tick and EndFrame.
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
/// 10. deferred destroys, then a pending scene load (or, with none pending, a little of a
///     coming scene's preparation: prefabs read ahead built), then finished entries swept
/// Changed settings are written at most a second after the change (real time), so a
/// game that is killed keeps what the player chose; an unchanged store costs nothing.
/// </summary>
public sealed class FrameLoop
{
    private const int MaxFixedStepsPerFrame = 8;
    /// <summary>Real seconds between writes of changed settings.</summary>
    public const float SettingsSaveInterval = 1f;
    private double _fixedAccumulator;
    private float _sinceSettingsSave;

    private readonly Runtime _runtime;
    private readonly Lifecycle _lifecycle;
    private readonly GameTime _time;
    private readonly Scheduler _scheduler;
    private readonly SceneManager _scenes;
    private readonly Physics2D _physics;
    private readonly InputSystem _input;
    private readonly AnimationSystem _animation;
    private readonly TweenSystem _tweens;

    private FrameLoop(Runtime runtime)
    {
        _runtime = runtime;
        _lifecycle = runtime.Lifecycle;
        _time = runtime.Time;
        var systems = runtime.Systems;
        systems.Add(this);
        systems.Add(_scheduler = new Scheduler(runtime));
        systems.Add(_scenes = new SceneManager(runtime));
        systems.Add(_physics = new Physics2D(runtime));
        systems.Add(_input = new InputSystem(runtime));
        systems.Add(_animation = new AnimationSystem(runtime));
        systems.Add(_tweens = new TweenSystem(runtime));
        systems.Add(new ScreenInfo());
        systems.Add(new DrawListBuilder());
    }

    /// <summary>A new runtime with every system in place, current on this thread.</summary>
    public static Runtime CreateRuntime(PlatformServices? services = null, int seed = 1)
    {
        var runtime = new Runtime(services, seed);
        _ = new FrameLoop(runtime);
        return runtime;
    }

    public static FrameLoop Of(Runtime runtime) => runtime.Systems.Get<FrameLoop>();

    /// <summary>Runs a frame up to drawing. <paramref name="deltaSeconds"/> is real time; game time is scaled.</summary>
    public void Tick(float deltaSeconds)
    {
        _runtime.MakeCurrent();
        _time.BeginFrame(deltaSeconds);

        _input.BeginFrame();
        _input.DeliverPointerEvents();

        _lifecycle.RunPendingStarts();

        _fixedAccumulator += _time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= _time.FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= _time.FixedDeltaTime;
            steps++;
            _time.InFixedStep = true;
            _lifecycle.RunFixedUpdate();
            _physics.Step();
            _time.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, _time.FixedDeltaTime);

        _lifecycle.RunPendingStarts();
        _lifecycle.RunUpdate();
        _scheduler.RunAfterUpdate();
        _animation.Advance(_time.DeltaTime);
        _tweens.Advance(_time.DeltaTime);
        _lifecycle.RunLateUpdate();

        _sinceSettingsSave += _time.UnscaledDeltaTime;
        if (_sinceSettingsSave >= SettingsSaveInterval)
        {
            _sinceSettingsSave = 0f;
            _runtime.FlushSettings();
        }
    }

    /// <summary>Finishes the frame after drawing: end-of-frame waits, destroys, a scene load, sweeping.</summary>
    public void EndFrame()
    {
        _runtime.MakeCurrent();
        _scheduler.RunEndOfFrame();
        _lifecycle.ApplyDestroys();
        _scenes.ApplyPendingLoad();
        _lifecycle.ApplyDestroys();
        _lifecycle.Sweep();
        _scheduler.Sweep();
        _physics.Sweep();
    }
}
