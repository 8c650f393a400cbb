namespace SmileClinic.Desktop.Window;

/// <summary>The window's first size: portrait 9:16 at about 85 % of the monitor's height.</summary>
internal static class WindowSizing
{
    public const float HeightShare = 0.85f;

    /// <summary>The window opened before the monitor is asked, and the size when it reports none: 9:16 at 720 pixels.</summary>
    public const int DefaultHeight = 720;
    public const int DefaultWidth = DefaultHeight * 9 / 16;

    /// <summary>The smallest window the player can drag it to (also the floor of the fitted size, times the desktop's scale).</summary>
    public const int MinimumHeight = 320;
    public const int MinimumWidth = MinimumHeight * 9 / 16;

    /// <param name="dpiScale">The desktop's scale factor; a tiny monitor report still gets a usable window.</param>
    public static (int Width, int Height) Fit(int monitorWidth, int monitorHeight, float dpiScale)
    {
        var scale = dpiScale > 0 ? dpiScale : 1f;
        if (monitorWidth <= 0 || monitorHeight <= 0) return ((int)(DefaultWidth * scale), (int)(DefaultHeight * scale));
        var h = monitorHeight * HeightShare;
        var w = h * 9f / 16f;
        if (w > monitorWidth * 0.95f)
        {
            w = monitorWidth * 0.95f;
            h = w * 16f / 9f;
        }
        var minH = MinimumHeight * scale;
        if (h < minH && monitorHeight >= minH)
        {
            h = minH;
            w = h * 9f / 16f;
        }
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }
}
