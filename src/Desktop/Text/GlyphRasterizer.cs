using System.Runtime.CompilerServices;
using SkiaSharp;
using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Characters drawn with SkiaSharp, white with premultiplied coverage so any tint applies.
/// The atlas makes one only when the first text is drawn: a screen without text never loads
/// SkiaSharp or the system's fonts. Its members are never inlined into the atlas's: a caller
/// compiled again for speed would otherwise load SkiaSharp with the inlined code.
/// </summary>
internal sealed class GlyphRasterizer : IDisposable
{
    private const int Pad = 1;
    private readonly SKTypeface _typeface;
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public GlyphRasterizer(SKTypeface typeface) => _typeface = typeface;

    public string Family
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => _typeface.FamilyName;
    }

    private SKFont FontFor(int px)
    {
        if (_fonts.TryGetValue(px, out var font)) return font;
        font = new SKFont(_typeface, px) { Edging = SKFontEdging.Antialias, Subpixel = true };
        _fonts[px] = font;
        return font;
    }

    /// <summary>Ascent (positive, above the baseline) and line height in pixels.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public (float Ascent, float LineHeight) Metrics(int px)
    {
        var m = FontFor(px).Metrics;
        return (-m.Ascent, m.Descent - m.Ascent + m.Leading);
    }

    /// <summary>
    /// The character's pixels (null when it leaves no mark, a space), where they sit from the
    /// pen position (left, and top above the baseline), and how far the pen moves on.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public (Pixels? Pixels, float Left, float Top, float Advance) Render(int px, int code)
    {
        var font = FontFor(px);
        var text = char.ConvertFromUtf32(code);
        var advance = font.MeasureText(text, out var bounds, _paint);
        if (bounds.Width <= 0 || bounds.Height <= 0) return (null, 0, 0, advance);
        var w = (int)MathF.Ceiling(bounds.Width) + 2 * Pad;
        var h = (int)MathF.Ceiling(bounds.Height) + 2 * Pad;
        var left = MathF.Floor(bounds.Left) - Pad;
        var top = MathF.Floor(bounds.Top) - Pad;
        var pixels = new Pixels(w, h);
        using var bitmap = new SKBitmap();
        unsafe { bitmap.InstallPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), (nint)pixels.Data, w * 4); }
        using (var canvas = new SKCanvas(bitmap))
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, _paint);
        return (pixels, left, -top, advance);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Dispose()
    {
        foreach (var font in _fonts.Values) font.Dispose();
        _paint.Dispose();
    }
}
