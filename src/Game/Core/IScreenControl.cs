namespace SmileClinic.Game.Core;

/// <summary>
/// The one thing the game asks of the display: a resolution. A phone switches modes; the
/// desktop turns the request into a window size (see <see cref="FittedWindowScreenControl"/>).
/// </summary>
public interface IScreenControl
{
    void SetResolution(int width, int height, bool fullscreen);
}
