namespace SmileClinic.Engine.Services;

/// <summary>The device's local date and time (the daily reward counts calendar days with it).</summary>
public interface IClock
{
    DateTime Now { get; }
}
