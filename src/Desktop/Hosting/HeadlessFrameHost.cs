using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// Frames with no window and no sound: a fixed 1/60 s clock, run as fast as the
/// machine goes, so a script's "wait 3" is 180 frames and the same on every run.
/// </summary>
internal sealed class HeadlessFrameHost : IFrameHost
{
    private static readonly IReadOnlyList<InputEvent> s_none = Array.Empty<InputEvent>();
    private readonly GameSetup _setup;
    private readonly FixedFrameClock _clock = new(1f / 60f);

    private readonly SceneLoadTimer _loads;

    public HeadlessFrameHost(GameSetup setup)
    {
        _setup = setup;
        _loads = new SceneLoadTimer(setup.Runtime, setup.Log);
    }

    public Runtime Runtime => _setup.Runtime;
    public bool IsHeadless => true;
    public float LastFrameSeconds => _clock.Seconds;
    public int FramesRun { get; private set; }

    public bool StepFrame()
    {
        if (_setup.Quit.Requested) return false;
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _setup.Input.BeginFrame(s_none);
        _setup.Runtime.Tick(_clock.NextFrameSeconds());
        _loads.FrameDone(frameStart);
        _loads.EndFrame();
        FramesRun++;
        return !_setup.Quit.Requested;
    }

    public void Enqueue(InputEvent e) => _setup.Input.Enqueue(e);

    public bool CaptureNextFrame(string path) => false;

    public string? TakeCaptureResult() => null;
}
