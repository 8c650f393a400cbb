using System.Diagnostics;

namespace SmileClinic.Engine.Core;

/// <summary>Tells the host how much real time the next frame covers.</summary>
public interface IFrameClock
{
    float NextFrameSeconds();
}

/// <summary>Every frame is the same length: tests, the headless game and benchmarks.</summary>
public sealed class FixedFrameClock : IFrameClock
{
    public FixedFrameClock(float seconds = 1f / 60f) => Seconds = seconds;
    public float Seconds { get; set; }
    public float NextFrameSeconds() => Seconds;
}

/// <summary>Wall-clock frame lengths for the real window.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public float NextFrameSeconds()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var delta = now - _last;
        _last = now;
        return (float)delta;
    }
}
