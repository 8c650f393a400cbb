using SkiaSharp;
using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Characters rendered with SkiaSharp on first use into shared atlas pages, white with
/// premultiplied coverage so any tint applies. A counter that changes every frame
/// reuses the digits already there: no texture is created per frame, and a new
/// glyph costs one small sub-rectangle upload. The game's text (a few sizes of a few dozen
/// characters) fills a fraction of one small page; a second page comes only if it is full.
/// Needs the window's GL context.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 512;
    private const int Pad = 1;
    private readonly SKTypeface _typeface;
    private readonly Dictionary<(int Px, int Code), Glyph> _glyphs = new();
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public GlyphAtlas(SKTypeface typeface)
    {
        _typeface = typeface;
        _pages.Add(new AtlasPage(PageSize));
    }

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;

    /// <summary>Sizes are kept coarse for big text so a growing label does not fill the atlas.</summary>
    public static int PixelSizeFor(float px)
    {
        var p = (int)MathF.Round(px);
        if (p < 2) return 2;
        if (p <= 48) return p;
        if (p <= 128) return (p + 2) / 4 * 4;
        return Math.Min(512, (p + 4) / 8 * 8);
    }

    public SKFont FontFor(int px)
    {
        if (_fonts.TryGetValue(px, out var font)) return font;
        font = new SKFont(_typeface, px) { Edging = SKFontEdging.Antialias, Subpixel = true };
        _fonts[px] = font;
        return font;
    }

    /// <summary>Ascent (positive, above the baseline) and line height in pixels.</summary>
    public (float Ascent, float LineHeight) Metrics(int px)
    {
        var m = FontFor(px).Metrics;
        return (-m.Ascent, m.Descent - m.Ascent + m.Leading);
    }

    public Glyph Get(int px, int code)
    {
        if (_glyphs.TryGetValue((px, code), out var glyph)) return glyph;
        glyph = Render(px, code);
        _glyphs[(px, code)] = glyph;
        return glyph;
    }

    private Glyph Render(int px, int code)
    {
        var font = FontFor(px);
        var text = char.ConvertFromUtf32(code);
        var advance = font.MeasureText(text, out var bounds, _paint);
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return new Glyph(0, 0, 0, 0, 0, 0, 0, 0, 0, advance);
        var w = (int)MathF.Ceiling(bounds.Width) + 2 * Pad;
        var h = (int)MathF.Ceiling(bounds.Height) + 2 * Pad;
        var left = MathF.Floor(bounds.Left) - Pad;
        var top = MathF.Floor(bounds.Top) - Pad;
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
            canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, _paint);
        var pageIndex = _pages.Count - 1;
        if (!_pages[pageIndex].TryPut(bitmap, out var at))
        {
            _pages.Add(new AtlasPage(PageSize));
            pageIndex++;
            if (!_pages[pageIndex].TryPut(bitmap, out at))
                return new Glyph(0, 0, 0, 0, 0, 0, 0, 0, 0, advance);
        }
        var r = _pages[pageIndex].RegionAt(pageIndex, at, bitmap.Width, bitmap.Height);
        return new Glyph(pageIndex, r.U0, r.V0, r.U1, r.V1, left, -top, w, h, advance);
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        foreach (var font in _fonts.Values) font.Dispose();
        _paint.Dispose();
    }
}
