using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// The answer to a resolution request when the player chose the window's size on the command
/// line: their choice wins over the game's start-up adaptation, which only picks a size that
/// suits a phone. The request is logged once, so a size that seems not to change is explained.
/// </summary>
public sealed class KeptWindowScreenControl : IScreenControl
{
    private readonly Log _log;
    private bool _told;

    public KeptWindowScreenControl(Log log) => _log = log;

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (_told) return;
        _told = true;
        _log.Info($"The game asked for a {width}x{height} window; the size given with --window-size is kept");
    }
}
