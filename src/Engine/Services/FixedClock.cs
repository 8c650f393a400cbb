namespace SmileClinic.Engine.Services;

/// <summary>A clock that shows what the test sets and moves only when told to.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime now) => Now = now;

    public FixedClock() : this(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
