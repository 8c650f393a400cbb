using SmileClinic.Engine.Core;

namespace SmileClinic.TestScenes;

/// <summary>
/// Fails the way the engine cannot catch: an error on a thread of its own, a few frames in.
/// The crash test checks that the reason still reaches the log file before the process ends.
/// </summary>
public sealed class FixtureCrash : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames != 5) return;
        new Thread(() => throw new InvalidOperationException("the fixture crashed on its own thread")) { IsBackground = true }.Start();
    }
}
