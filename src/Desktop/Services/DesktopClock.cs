using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// The local date and time: the system's at launch (or the one given with --now), moved on by
/// the engine's own unpaused clock. Headless runs, whose frames are not real time, thus see
/// the same dates on every run.
/// </summary>
internal sealed class DesktopClock : IClock
{
    private readonly DateTime _start;
    private readonly Func<double> _secondsSinceStart;

    public DesktopClock(DateTime start, Func<double> secondsSinceStart)
    {
        _start = start;
        _secondsSinceStart = secondsSinceStart;
    }

    public DateTime Now => _start.AddSeconds(_secondsSinceStart());
}
