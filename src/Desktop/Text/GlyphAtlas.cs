using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Characters rendered on first use into shared atlas pages. A counter that changes every
/// frame reuses the digits already there: no texture is created per frame, and a new glyph
/// costs one small sub-rectangle upload. The game's text (a few sizes of a few dozen
/// characters) fills a fraction of one small page; a second page comes only if it is full.
/// The rasteriser (SkiaSharp and the system's fonts) and the first page come with the first
/// text drawn, so screens without text hold neither. Needs the window's GL context.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    /// <summary>
    /// A page holds some eight rows of eight characters of the size that opens it: the game's
    /// few dozen characters at its usual sizes take one page of 256 (a quarter of a megabyte),
    /// and a big window's big letters get a page to match.
    /// </summary>
    public const int SmallestPageSize = 256, LargestPageSize = 2048;

    public static int PageSizeFor(int pixelSize)
    {
        var size = SmallestPageSize;
        while (size < pixelSize * 8 && size < LargestPageSize) size *= 2;
        return size;
    }

    private readonly Func<GlyphRasterizer> _open;
    private readonly GlyphCache? _cache;
    private readonly Dictionary<(int Px, int Code), Glyph> _glyphs = new();
    private readonly Dictionary<int, (float Ascent, float LineHeight)> _metrics = new();
    private readonly List<AtlasPage> _pages = new();
    private GlyphRasterizer? _rasterizer;

    /// <param name="cache">Characters rendered in earlier runs; without it every character is rendered.</param>
    public GlyphAtlas(Func<GlyphRasterizer> open, GlyphCache? cache = null)
    {
        _open = open;
        _cache = cache;
    }

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public int GlyphCount => _glyphs.Count;
    /// <summary>Whether any text was drawn yet (and the rasteriser loaded).</summary>
    public bool IsOpen => _rasterizer is not null;

    /// <summary>A page with the white block for solid rectangles, made if there is none yet.</summary>
    public AtlasPage SolidPage => _pages.Count > 0 ? _pages[0] : AddPage(SmallestPageSize);

    /// <summary>Sizes are kept coarse for big text so a growing label does not fill the atlas.</summary>
    public static int PixelSizeFor(float px)
    {
        var p = (int)MathF.Round(px);
        if (p < 2) return 2;
        if (p <= 48) return p;
        if (p <= 128) return (p + 2) / 4 * 4;
        return Math.Min(512, (p + 4) / 8 * 8);
    }

    /// <summary>Ascent (positive, above the baseline) and line height in pixels.</summary>
    public (float Ascent, float LineHeight) Metrics(int px)
    {
        if (_metrics.TryGetValue(px, out var m)) return m;
        if (_cache is null || !_cache.TryMetrics(px, out m))
        {
            m = Rasterizer.Metrics(px);
            _cache?.AddMetrics(px, m);
        }
        _metrics[px] = m;
        return m;
    }

    public Glyph Get(int px, int code)
    {
        if (_glyphs.TryGetValue((px, code), out var glyph)) return glyph;
        glyph = Render(px, code);
        _glyphs[(px, code)] = glyph;
        return glyph;
    }

    private GlyphRasterizer Rasterizer => _rasterizer ?? Open();

    private GlyphRasterizer Open()
    {
        _rasterizer = _open();
        // Characters from a cache of another font would mix with new ones: this run starts again too.
        if (_cache is not null && _cache.UseFamily(_rasterizer.Family))
        {
            _glyphs.Clear();
            _metrics.Clear();
        }
        return _rasterizer;
    }

    private AtlasPage AddPage(int size)
    {
        var page = new AtlasPage(size);
        _pages.Add(page);
        return page;
    }

    private Glyph Render(int px, int code)
    {
        Pixels? pixels;
        float left, top, advance;
        if (_cache is not null && _cache.TryGlyph(px, code, out var place, out pixels)) (left, top, advance) = place;
        else
        {
            (pixels, left, top, advance) = Rasterizer.Render(px, code);
            _cache?.AddGlyph(px, code, (left, top, advance), pixels);
        }
        if (pixels is null) return new Glyph(0, 0, 0, 0, 0, 0, 0, 0, 0, advance);
        using (pixels)
        {
            var size = PageSizeFor(Math.Max(px, Math.Max(pixels.Width, pixels.Height)));
            if (_pages.Count == 0) AddPage(size);
            var pageIndex = _pages.Count - 1;
            if (!_pages[pageIndex].TryPut(pixels, out var at))
            {
                AddPage(size);
                pageIndex++;
                if (!_pages[pageIndex].TryPut(pixels, out at))
                    return new Glyph(0, 0, 0, 0, 0, 0, 0, 0, 0, advance);
            }
            var r = _pages[pageIndex].RegionAt(pageIndex, at, pixels.Width, pixels.Height);
            return new Glyph(pageIndex, r.U0, r.V0, r.U1, r.V1, left, top, pixels.Width, pixels.Height, advance);
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _rasterizer?.Dispose();
    }
}
