using SkiaSharp;
using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Reads a premultiplied pixel back as the plain colour it shows.</summary>
internal static class PixelsColor
{
    public static SKColor GetPixel(this Pixels pixels, int x, int y)
    {
        var (r, g, b, a) = pixels.At(x, y);
        if (a == 0) return SKColors.Transparent;
        byte Plain(byte c) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return new SKColor(Plain(r), Plain(g), Plain(b), a);
    }
}
