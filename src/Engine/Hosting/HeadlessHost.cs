using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Hosting;

/// <summary>
/// Runs the engine without a window: frames of a fixed length, pointer input injected
/// at canvas points, screen points or on objects, and the log kept in memory. Tests and
/// the headless game drive it; nothing here draws or sleeps.
///
/// Positions: canvas points are the 720 x 1280 reference canvas (origin at the centre,
/// y up) and go through <see cref="Rendering.ScreenInfo.CanvasToScreen"/>; screen points
/// are window pixels from the bottom-left, y up, exactly what a real host would queue.
/// </summary>
public sealed class HeadlessHost
{
    private Vector2 _pointerScreen;

    public HeadlessHost(PlatformServices? services = null, float frameSeconds = 1f / 60f, int seed = 1)
    {
        Runtime = Runtime.Create(services, seed);
        Clock = new FixedFrameClock(frameSeconds);
        LogLines = new MemoryLogSink();
        Runtime.Log.AddSink(LogLines);
    }

    public Runtime Runtime { get; }
    public FixedFrameClock Clock { get; }
    public MemoryLogSink LogLines { get; }
    public bool PointerDown { get; private set; }

    /// <summary>The pointer's last position in screen pixels (y up).</summary>
    public Vector2 PointerScreen => _pointerScreen;

    public float FrameSeconds => Clock.Seconds;

    // ----- time -----

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(Clock.NextFrameSeconds());
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps until the condition holds (checked before each frame), at most <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = FramesFor(maxSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public int FramesFor(float seconds) => seconds <= 0 ? 0 : (int)Math.Ceiling(seconds / Clock.Seconds - 1e-4);

    // ----- pointer at canvas points -----

    public void PressAt(Vector2 canvas) => PressAtScreen(CanvasToScreen(canvas));
    public void MoveTo(Vector2 canvas) => MoveToScreen(CanvasToScreen(canvas));
    public void Tap(Vector2 canvas) => TapScreen(CanvasToScreen(canvas));
    public void Drag(Vector2 fromCanvas, Vector2 toCanvas, float seconds) => DragScreen(CanvasToScreen(fromCanvas), CanvasToScreen(toCanvas), seconds);

    public Vector2 CanvasToScreen(Vector2 canvas) => Runtime.Screen.CanvasToScreen(canvas);

    // ----- pointer at screen points; these queue events, the next Step delivers them -----

    public void PressAtScreen(Vector2 screen)
    {
        _pointerScreen = screen;
        PointerDown = true;
        Runtime.Input.Enqueue(InputEvent.Down(screen));
    }

    public void MoveToScreen(Vector2 screen)
    {
        _pointerScreen = screen;
        Runtime.Input.Enqueue(InputEvent.Move(screen));
    }

    /// <summary>Releases the pointer where it is.</summary>
    public void Release()
    {
        PointerDown = false;
        Runtime.Input.Enqueue(InputEvent.Up(_pointerScreen));
    }

    /// <summary>Press and release delivered in the same frame, then that frame is stepped.</summary>
    public void TapScreen(Vector2 screen)
    {
        PressAtScreen(screen);
        Release();
        Step();
    }

    /// <summary>
    /// Presses at the start and steps a frame, then moves a step closer every frame so that
    /// the pointer reaches the end after <paramref name="seconds"/>, then releases there and
    /// steps once more. The pointer is held for the whole duration.
    /// </summary>
    public void DragScreen(Vector2 from, Vector2 to, float seconds)
    {
        PressAtScreen(from);
        Step();
        var frames = Math.Max(1, FramesFor(seconds));
        for (var i = 1; i <= frames; i++)
        {
            MoveToScreen(Vector2.Lerp(from, to, (float)i / frames));
            Step();
        }
        Release();
        Step();
    }

    public void PressKey(GameKey key)
    {
        Runtime.Input.Enqueue(InputEvent.KeyPress(key));
        Runtime.Input.Enqueue(InputEvent.KeyRelease(key));
        Step();
    }

    // ----- objects -----

    public SceneObject? Find(string path) => Runtime.Find(path);

    public SceneObject Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No active object '{path}' in scene '{Runtime.SceneManager.ActiveSceneName}'");

    /// <summary>
    /// Where an object appears on the screen: through the main camera when there is one;
    /// otherwise its position is read as canvas units (relative to a root "Canvas" if it has one).
    /// </summary>
    public Vector2 ScreenPointOf(SceneObject obj)
    {
        var world = obj.Position;
        if (Runtime.MainCamera is { } camera)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        var canvas = root.Name == "Canvas" && !ReferenceEquals(root, obj) ? root.InverseTransformPoint(world) : world;
        return CanvasToScreen(new Vector2(canvas.X, canvas.Y));
    }

    public void TapObject(string path) => TapScreen(ScreenPointOf(Require(path)));

    // ----- scenes -----

    /// <summary>Asks for the scene and steps until it is the active one; a failed build throws with the reason.</summary>
    public Scene LoadScene(string name, float maxSeconds = 5f)
    {
        var op = Runtime.SceneManager.LoadScene(name);
        if (!RunUntil(() => op.IsDone, maxSeconds))
            throw new TimeoutException($"Scene '{name}' did not load within {maxSeconds} s");
        if (!op.Succeeded) throw new InvalidOperationException($"Scene '{name}' failed to load: {op.Error}");
        return Runtime.SceneManager.ActiveScene!;
    }

    // ----- checks -----

    public void AssertNoFaults()
    {
        var faults = Runtime.Faults;
        if (faults.Count == 0) return;
        throw new InvalidOperationException($"{faults.Count} fault(s) in the engine:\n" + string.Join("\n", faults.Recent));
    }
}
