namespace SmileClinic.Engine.Services;

/// <summary>
/// The one thing the game asks of the display: a resolution. A phone switches modes; the
/// desktop turns the request into a window size that fits the monitor.
/// </summary>
public interface IScreenControl
{
    void SetResolution(int width, int height, bool fullscreen);
}
