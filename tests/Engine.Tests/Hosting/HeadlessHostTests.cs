/*
 * Drives the engine without a window and checks the host's helpers for stepping time, sending
 * input, finding objects and loading scenes. The constructor loads a small scene whose
 * InputRecorder notes each input event with its frame, and the input tests compare those records
 * with what they asked for. Positions are given in canvas units with the origin in the middle, and
 * arrive as screen pixels. Some helpers step frames themselves, while PressAt, MoveTo and Release
 * wait for the next Step.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    private readonly HeadlessHost _host = new();
    private readonly InputRecorder _recorder;

    public HeadlessHostTests()
    {
        // The scene has to be registered before LoadScene asks for it by name. The recorder lives
        // in that scene, so it is in place before a test sends input.
        _host.Runtime.SceneManager.AddToBuild("Test", scene => scene.CreateObject("Recorder").AddComponent<InputRecorder>());
        _host.LoadScene("Test");
        _recorder = _host.Find("Recorder")!.GetComponent<InputRecorder>()!;
    }

    /// <summary>
    /// Adds to whichever scene is active at the time of the call, so objects made here belong to
    /// the constructor's scene unless a test has loaded another.
    /// </summary>
    private SceneObject Create(string name, SceneObject? parent = null) =>
        _host.Runtime.SceneManager.ActiveScene!.CreateObject(name, parent);

    /// <summary>
    /// A frame lasts 1/60 of a second, and a part of a frame is rounded up: 0.02 s is 1.2 frames
    /// and takes 2. Half a second must give exactly 30, so float error may not add a frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)] // a part of a frame still needs a whole frame
    [InlineData(0f, 0)]
    public void Step_seconds_steps_whole_frames_covering_the_time(float seconds, int frames)
    {
        // Loading the scene in the constructor may already have stepped frames, so the test counts
        // from here.
        var before = _host.Runtime.Time.FrameCount;
        _host.StepSeconds(seconds);
        Assert.Equal(frames, _host.Runtime.Time.FrameCount - before);
    }

    [Fact]
    public void Run_until_reports_whether_the_condition_became_true_in_time()
    {
        var start = _host.Runtime.Time.Time;
        Assert.True(_host.RunUntil(() => _host.Runtime.Time.Time - start >= 0.5, maxSeconds: 1f));
        // The condition is seen at a frame's end, so time may overshoot by a frame; the extra half
        // frame is slack for rounding.
        Assert.InRange(_host.Runtime.Time.Time - start, 0.5, 0.5 + 1.5 / 60);

        start = _host.Runtime.Time.Time;
        Assert.False(_host.RunUntil(() => false, maxSeconds: 0.25f));
        Assert.InRange(_host.Runtime.Time.Time - start, 0.25 - 1e-4, 0.25 + 1.0 / 60);
    }

    [Fact]
    public void A_tap_delivers_press_and_release_in_one_frame_at_the_canvas_point()
    {
        // The screen's centre is at (360, 640) and Y points up, so the canvas point (100, -200)
        // lands on (460, 440). Tap steps the frame itself, which is why the events are there
        // without a Step.
        _host.Tap(new Vector2(100, -200));

        var frame = _host.Runtime.Time.FrameCount;
        Assert.Equal(new[]
        {
            (frame, InputEvent.Down(new Vector2(460, 440))),
            (frame, InputEvent.Up(new Vector2(460, 440))),
        }, _recorder.Events);
    }

    [Fact]
    public void Canvas_points_follow_the_letterbox()
    {
        // At a height of 1280 the 9:16 picture is 720 wide, which leaves 280 px to share between
        // two bars. Canvas X -360 is the picture's left edge, at 140 px, and Y 640 is its top.
        _host.Runtime.Screen.Resize(1000, 1280); // wider than 9:16: bars left and right of 140 px
        _host.Tap(new Vector2(-360, 640));

        Assert.Equal(new Vector2(140, 1280), _recorder.Events[0].Event.Position);
    }

    [Fact]
    public void A_drag_holds_the_pointer_and_moves_every_frame_to_the_end()
    {
        var from = new Vector2(0, 0);
        var to = new Vector2(60, 0);

        _host.Drag(from, to, seconds: 0.1f); // 6 frames of movement

        var events = _recorder.Events;
        Assert.Equal(InputEventKind.PointerDown, events[0].Event.Kind);
        var moves = events.Where(e => e.Event.Kind == InputEventKind.PointerMove).ToList();
        Assert.Equal(6, moves.Count);
        // As many distinct frames as moves means that no two moves share a frame.
        Assert.Equal(moves.Count, moves.Select(m => m.Frame).Distinct().Count());
        Assert.All(moves, m => Assert.True(m.Frame > events[0].Frame));
        for (var i = 1; i < moves.Count; i++) Assert.True(moves[i].Event.Position.X > moves[i - 1].Event.Position.X);
        Assert.Equal(_host.CanvasToScreen(to), moves[^1].Event.Position);
        var up = events[^1];
        Assert.Equal(InputEvent.Up(_host.CanvasToScreen(to)), up.Event);
        // The release comes in a later frame than the last move, so a component sees the pointer
        // at its end point while it is still held.
        Assert.True(up.Frame > moves[^1].Frame);
        Assert.False(_host.PointerDown);
    }

    [Fact]
    public void Press_move_release_are_queued_for_the_next_step()
    {
        _host.PressAt(new Vector2(0, 0));
        _host.MoveTo(new Vector2(10, 10));
        // PointerDown is already true though no event has been delivered: the host tracks the
        // pointer at once, and the scene hears of it in the next step.
        Assert.Empty(_recorder.Events);
        Assert.True(_host.PointerDown);

        _host.Step();
        // Release takes no position and uses the last one: canvas (10, 10) is (370, 650) on the
        // screen.
        _host.Release();
        _host.Step();

        Assert.Equal(new[] { InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.PointerUp },
            _recorder.Events.Select(e => e.Event.Kind));
        Assert.Equal(new Vector2(370, 650), _recorder.Events[2].Event.Position); // released where it was
    }

    [Fact]
    public void A_key_press_is_a_down_and_up_of_that_key()
    {
        _host.PressKey(GameKey.Back);

        Assert.Equal(new[] { InputEvent.KeyPress(GameKey.Back), InputEvent.KeyRelease(GameKey.Back) },
            _recorder.Events.Select(e => e.Event));
    }

    [Fact]
    public void Tap_object_goes_through_the_main_camera()
    {
        var cam = Create("Main Camera");
        cam.Tag = "MainCamera";
        // The camera is off centre so that its position counts: the tooth at (1.5, 2) is 1 unit to
        // the right of it and 2 above, which gives offsets of 128 and 256 px.
        cam.LocalPosition = new Vector3(0.5f, 0, -10);
        cam.AddComponent<Camera>();
        var tooth = Create("Tooth");
        tooth.LocalPosition = new Vector3(1.5f, 2f, 0);

        _host.TapObject("Tooth");

        // 10 world units over 1280 px: 128 px per unit, camera at x 0.5.
        Assert.Equal(new Vector2(360 + 128, 640 + 256), _recorder.Events[0].Event.Position);
    }

    [Fact]
    public void Tap_object_without_a_camera_reads_canvas_units_under_the_canvas()
    {
        var canvas = Create("Canvas");
        // The canvas is moved away from the origin to show that its own position doesn't matter.
        // What counts is the place under it: 50 + 50 across and -100 - 100 up, or (100, -200),
        // which is (460, 440) on the screen.
        canvas.LocalPosition = new Vector3(3, 4, 100);
        canvas.LocalScale = new Vector3(SmileClinic.Engine.Rendering.ScreenInfo.CanvasToWorld);
        var panel = Create("Panel", canvas);
        panel.LocalPosition = new Vector3(50, -100, 0);
        var button = Create("Button", panel);
        button.LocalPosition = new Vector3(50, -100, 0);

        _host.TapObject("Canvas/Panel/Button");

        var p = _recorder.Events[0].Event.Position;
        // Compared to three decimals, because going through the canvas scale and back leaves float
        // error.
        Assert.Equal(460, p.X, 3);
        Assert.Equal(440, p.Y, 3);
    }

    [Fact]
    public void Tapping_a_missing_or_inactive_object_names_it()
    {
        Create("Hidden").SetActive(false);

        var e = Assert.Throws<InvalidOperationException>(() => _host.TapObject("Hidden"));
        Assert.Contains("'Hidden'", e.Message);
    }

    [Fact]
    public void Load_scene_steps_until_the_scene_is_active_and_reports_a_failed_build()
    {
        _host.Runtime.SceneManager.AddToBuild("Other", scene => scene.CreateObject("OtherRoot"));
        _host.Runtime.SceneManager.AddToBuild("Broken", _ => throw new InvalidDataException("bad scene data"));

        var scene = _host.LoadScene("Other");
        Assert.Equal("Other", _host.Runtime.SceneManager.ActiveSceneName);
        Assert.Same(scene, _host.Runtime.SceneManager.ActiveScene);
        Assert.NotNull(_host.Find("OtherRoot"));

        // The builder's own exception type doesn't come through: the host throws
        // InvalidOperationException with the original message in it. The scene loaded before stays
        // active.
        var e = Assert.Throws<InvalidOperationException>(() => _host.LoadScene("Broken"));
        Assert.Contains("bad scene data", e.Message);
        Assert.Equal("Other", _host.Runtime.SceneManager.ActiveSceneName);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("tooth fell out");
    }

    [Fact]
    public void Assert_no_faults_throws_with_the_fault_lines_and_the_log_is_kept()
    {
        // This first call must pass, which shows that the fault found later comes from the
        // Thrower.
        _host.AssertNoFaults();
        Create("Broken").AddComponent<Thrower>();
        // The exception from Update doesn't escape Step; it is kept as a fault until
        // AssertNoFaults raises it.
        _host.Step();

        var e = Assert.Throws<InvalidOperationException>(() => _host.AssertNoFaults());
        // A fault line names the object, the component type and the method, so the source can be
        // found from the message.
        Assert.Contains("Broken Thrower.Update", e.Message);
        Assert.Contains("tooth fell out", e.Message);
        Assert.True(_host.LogLines.Contains("tooth fell out"));
    }
}
