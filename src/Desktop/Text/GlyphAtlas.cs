using SkiaSharp;
using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Characters rendered with SkiaSharp on first use into shared atlas pages, white with
/// premultiplied coverage so any tint applies. A counter that changes every frame
/// reuses the digits already there: no texture is created per frame, and a new
/// glyph costs one small sub-rectangle upload.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int Pad = 1;
    private readonly SKTypeface _typeface;
    private readonly Dictionary<(int Px, int Code), Glyph> _glyphs = new();
    private readonly Dictionary<int, SKFont> _fonts = new();
    private readonly List<AtlasPage> _pages = new();
    private readonly List<(int Page, int X, int Y, int W, int H)> _dirty = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    public GlyphAtlas(SKTypeface typeface)
    {
        _typeface = typeface;
        _pages.Add(new AtlasPage());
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
        var pageIndex = _pages.Count - 1;
        if (!_pages[pageIndex].TryReserve(w, h, out var x, out var y))
        {
            _pages.Add(new AtlasPage());
            pageIndex++;
            if (!_pages[pageIndex].TryReserve(w, h, out x, out y))
                return new Glyph(0, 0, 0, 0, 0, 0, 0, 0, 0, advance);
        }
        var page = _pages[pageIndex];
        var left = MathF.Floor(bounds.Left) - Pad;
        var top = MathF.Floor(bounds.Top) - Pad;
        using (var canvas = new SKCanvas(page.Bitmap))
        {
            canvas.ClipRect(new SKRect(x, y, x + w, y + h));
            canvas.DrawText(text, x - left, y - top, SKTextAlign.Left, font, _paint);
        }
        _dirty.Add((pageIndex, x, y, w, h));
        var r = page.RegionOf(pageIndex, x, y, w, h);
        return new Glyph(pageIndex, r.U0, r.V0, r.U1, r.V1, left, -top, w, h, advance);
    }

    /// <summary>Sends glyphs added since the last frame; a new page goes up whole.</summary>
    public void UploadPending()
    {
        foreach (var page in _pages)
            if (!page.IsUploaded) page.Upload();
        foreach (var (p, x, y, w, h) in _dirty) _pages[p].UploadRect(x, y, w, h);
        _dirty.Clear();
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        foreach (var font in _fonts.Values) font.Dispose();
        _paint.Dispose();
    }
}
