using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// The desktop's answer to a resolution request: a window, never a mode switch. The window
/// keeps the requested shape and is shrunk uniformly until it fits the monitor's usable area,
/// never grown past the request. "Full screen" is ignored on purpose: a phone resolution is a
/// portrait window on a landscape monitor, and taking over the desktop for it would be wrong.
/// </summary>
public sealed class FittedWindowScreenControl : IScreenControl
{
    private readonly int _monitorWidth;
    private readonly int _monitorHeight;
    private readonly Action<int, int> _resizeWindow;

    public FittedWindowScreenControl(int monitorWidth, int monitorHeight, Action<int, int> resizeWindow)
    {
        _monitorWidth = monitorWidth;
        _monitorHeight = monitorHeight;
        _resizeWindow = resizeWindow;
    }

    public void SetResolution(int width, int height, bool fullscreen)
    {
        var (w, h) = Fit(width, height, _monitorWidth, _monitorHeight);
        if (w > 0 && h > 0) _resizeWindow(w, h);
    }

    /// <summary>The largest size of the request's shape that is no larger than the request or the monitor.</summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0 || monitorWidth <= 0 || monitorHeight <= 0) return (0, 0);
        var scale = Math.Min(1.0, Math.Min((double)monitorWidth / width, (double)monitorHeight / height));
        // Round down so that the result never pokes past the monitor by a pixel.
        var w = Math.Max(1, (int)Math.Floor(width * scale + 1e-9));
        var h = Math.Max(1, (int)Math.Floor(height * scale + 1e-9));
        return (Math.Min(w, monitorWidth), Math.Min(h, monitorHeight));
    }
}
