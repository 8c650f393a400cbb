namespace SmileClinic.Desktop.Window;

/// <summary>The window's first size: portrait 9:16 at about 85 % of the monitor's height.</summary>
internal static class WindowSizing
{
    public const float HeightShare = 0.85f;

    /// <summary>The window when the monitor reports no size, before the desktop's scale: a 9:16 portrait.</summary>
    public const int FallbackWidth = 405, FallbackHeight = 720;

    /// <param name="dpiScale">The desktop's scale factor; a tiny monitor report still gets a usable window.</param>
    public static (int Width, int Height) Fit(int monitorWidth, int monitorHeight, float dpiScale)
    {
        var scale = dpiScale > 0 ? dpiScale : 1f;
        if (monitorWidth <= 0 || monitorHeight <= 0) return ((int)(FallbackWidth * scale), (int)(FallbackHeight * scale));
        var h = monitorHeight * HeightShare;
        var w = h * 9f / 16f;
        if (w > monitorWidth * 0.95f)
        {
            w = monitorWidth * 0.95f;
            h = w * 16f / 9f;
        }
        var minH = 320f * scale;
        if (h < minH && monitorHeight >= minH)
        {
            h = minH;
            w = h * 9f / 16f;
        }
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }
}
