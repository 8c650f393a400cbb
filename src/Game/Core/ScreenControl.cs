namespace SmileClinic.Game.Core;

/// <summary>
/// Where the start-up scene finds the display. The host puts its own control here before the
/// first scene loads; until then requests are only remembered, which is what tests look at.
/// </summary>
public static class ScreenControl
{
    public static IScreenControl Current { get; set; } = new RecordingScreenControl();
}
