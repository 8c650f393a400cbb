using System.Diagnostics;
using SkiaSharp;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// All SVG art under one folder, rasterised at the scale the window needs and packed
/// into atlas pages. Scales come in buckets so a window dragged a few pixels larger
/// does not re-rasterise everything; growing past the bucket does. Art the game asks
/// for that is missing or broken is logged once with its file name and shows a
/// magenta checker, so it is impossible to miss and never a crash. A picture larger than
/// an atlas page at the scale asked for (a huge SVG, or any big art in a very large window)
/// is drawn scaled down to fit a page, with one warning.
/// </summary>
internal sealed class ArtLibrary : IDisposable
{
    private static readonly float[] s_buckets = { 0.25f, 0.375f, 0.5f, 0.625f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f };
    private const int MaxSide = AtlasPage.MaxPictureSide;

    private readonly string? _root;
    private readonly Log _log;
    private readonly RasterCache? _cache;
    private readonly List<ArtEntry> _entries = new();
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private AtlasRegion _placeholder;
    private bool _uploadNeeded;
    private readonly List<Task> _saves = new();

    public ArtLibrary(string? artRoot, Log log, string? cacheDirectory = null)
    {
        _root = artRoot is not null && Directory.Exists(artRoot) ? artRoot : null;
        _log = log;
        if (cacheDirectory is not null) _cache = new RasterCache(cacheDirectory);
        if (_root is null) return;
        foreach (var file in Directory.EnumerateFiles(_root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(_root, file), null).Replace('\\', '/');
            _slots[name] = _entries.Count;
            _entries.Add(new ArtEntry(name, file));
        }
    }

    /// <summary>Pixels per canvas unit the pages were rasterised at (0 before the first build).</summary>
    public float Scale { get; private set; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    public RasterStats LastBuild { get; private set; }
    public int Count => _entries.Count;

    public static float BucketFor(float pixelsPerCanvasUnit)
    {
        foreach (var b in s_buckets)
            if (b >= pixelsPerCanvasUnit - 1e-4f) return b;
        return s_buckets[^1];
    }

    /// <summary>The slot of an art name; an unknown name gets a placeholder slot and one log line.</summary>
    public int SlotOf(string artName)
    {
        if (_slots.TryGetValue(artName, out var slot)) return slot;
        var file = _root is null ? artName + ".svg" : Path.Combine(_root, artName + ".svg");
        _log.Error($"Art '{artName}' is missing: {file} was not found; drawing a placeholder");
        var entry = new ArtEntry(artName, null) { Broken = true, Region = _placeholder };
        _slots[artName] = _entries.Count;
        _entries.Add(entry);
        return _entries.Count - 1;
    }

    public AtlasRegion RegionOf(int slot) => _entries[slot].Region;
    public bool IsPlaceholder(int slot) => _entries[slot].Broken;

    /// <summary>Rasterises everything again when the window needs more pixels than the pages hold.</summary>
    public bool EnsureScale(float pixelsPerCanvasUnit)
    {
        var bucket = BucketFor(pixelsPerCanvasUnit);
        if (bucket <= Scale) return false;
        Build(bucket);
        return true;
    }

    /// <summary>Sends new pages to the GPU; only possible once a window exists.</summary>
    public void UploadIfNeeded()
    {
        if (!_uploadNeeded) return;
        foreach (var page in _pages) page.Upload();
        _uploadNeeded = false;
    }

    public void Build(float scale)
    {
        var total = Stopwatch.StartNew();
        double parseMs = 0, rasterMs = 0;
        int fromCache = 0, broken = 0;
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        _pages.Add(new AtlasPage());
        _placeholder = Place(Placeholder());

        // Parsing and rasterising are independent per file, so they run on all cores;
        // packing stays on this thread. Cache files are written in the background.
        var work = _entries.Where(e => e.File is not null && !e.Broken).ToArray();
        var results = new (SKBitmap? Bitmap, string? SaveStamp, double ParseMs, double RasterMs, bool Cached)[work.Length];
        Parallel.For(0, work.Length, i => results[i] = LoadOrRasterize(work[i], scale));
        var pictures = new List<(ArtEntry Entry, SKBitmap Bitmap, string? SaveStamp)>();
        for (var i = 0; i < work.Length; i++)
        {
            var r = results[i];
            parseMs += r.ParseMs;
            rasterMs += r.RasterMs;
            if (r.Cached) fromCache++;
            ReportOnce(work[i], scale);
            if (r.Bitmap is null)
            {
                broken++;
                if (work[i].Error is { } error) _log.Error(error);
                continue;
            }
            pictures.Add((work[i], r.Bitmap, r.SaveStamp));
        }
        // Tallest first keeps the shelves full.
        pictures.Sort((a, b) => b.Bitmap.Height.CompareTo(a.Bitmap.Height));
        foreach (var (entry, bitmap, saveStamp) in pictures)
        {
            entry.Region = Place(bitmap);
            if (_cache is not null && saveStamp is not null) SaveLater(entry.Name, scale, saveStamp, bitmap);
            else bitmap.Dispose();
        }
        foreach (var entry in _entries)
            if (entry.Broken) entry.Region = _placeholder;

        Scale = scale;
        _uploadNeeded = true;
        LastBuild = new RasterStats(pictures.Count, fromCache, broken, _pages.Count, parseMs, rasterMs, total.Elapsed.TotalMilliseconds, scale);
        _log.Info(FormattableString.Invariant(
            $"Art rasterised at {scale:0.###} px/unit: {pictures.Count} pictures ({fromCache} from cache, {broken} broken) on {_pages.Count} page(s) in {LastBuild.TotalMs:0} ms (thread time: parse {parseMs:0} ms, raster {rasterMs:0} ms)"));
    }

    private (SKBitmap? Bitmap, string? SaveStamp, double ParseMs, double RasterMs, bool Cached) LoadOrRasterize(ArtEntry entry, float scale)
    {
        var file = entry.File!;
        double parseMs = 0, rasterMs = 0;
        try
        {
            string? stamp = null;
            if (_cache is not null)
            {
                stamp = RasterCache.StampOf(file);
                var cached = _cache.TryLoad(entry.Name, scale, stamp);
                if (cached is not null) return (cached, null, 0, 0, true);
            }
            var watch = Stopwatch.StartNew();
            entry.Svg ??= SvgRasterizer.Parse(RegularFile.ReadAllText(file, SvgRasterizer.MaxFileBytes), entry.Refused);
            parseMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var bounds = entry.Svg.Picture!.CullRect;
            var fit = MaxSide / Math.Max(bounds.Width, bounds.Height);
            if (fit < scale) entry.ScaledToFit = true;
            var s = Math.Min(scale, fit);
            var w = Math.Clamp((int)MathF.Ceiling(bounds.Width * s), 1, MaxSide);
            var h = Math.Clamp((int)MathF.Ceiling(bounds.Height * s), 1, MaxSide);
            var bitmap = SvgRasterizer.Rasterize(entry.Svg.Picture, w, h);
            rasterMs = watch.Elapsed.TotalMilliseconds;
            return (bitmap, stamp, parseMs, rasterMs, false);
        }
        catch (Exception e)
        {
            entry.Broken = true;
            entry.Svg?.Dispose();
            entry.Svg = null;
            // Logged by the caller: this runs on worker threads.
            entry.Error = $"Art '{entry.Name}' could not be read from {file}: {e.Message}; drawing a placeholder";
            return (null, null, parseMs, rasterMs, false);
        }
    }

    private void ReportOnce(ArtEntry entry, float scale)
    {
        foreach (var reference in entry.Refused)
            _log.Warning($"Art '{entry.Name}' ({entry.File}): refused the external reference {reference}; only what is inside the file is drawn");
        entry.Refused.Clear();
        if (!entry.ScaledToFit || entry.ScaledToFitReported) return;
        entry.ScaledToFitReported = true;
        _log.Warning(FormattableString.Invariant($"Art '{entry.Name}' ({entry.File}) is too large for an atlas page at {scale:0.###} px/unit; drawn scaled down to fit {MaxSide} px"));
    }

    private void SaveLater(string name, float scale, string stamp, SKBitmap bitmap)
    {
        _saves.Add(Task.Run(() =>
        {
            try { _cache!.Save(name, scale, stamp, bitmap); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"Art cache could not be written for '{name}': {e.Message}"); }
            finally { bitmap.Dispose(); }
        }));
    }

    /// <summary>Waits for cache files still being written (at exit, and in tests).</summary>
    public void FinishCacheWrites()
    {
        Task.WaitAll(_saves.ToArray());
        _saves.Clear();
    }

    private AtlasRegion Place(SKBitmap bitmap)
    {
        var page = _pages[^1];
        if (!page.TryReserve(bitmap.Width, bitmap.Height, out var x, out var y))
        {
            page = new AtlasPage();
            _pages.Add(page);
            if (!page.TryReserve(bitmap.Width, bitmap.Height, out x, out y))
                throw new InvalidOperationException($"a {bitmap.Width}x{bitmap.Height} picture does not fit an atlas page");
        }
        using (var canvas = new SKCanvas(page.Bitmap))
        using (var paint = new SKPaint { BlendMode = SKBlendMode.Src })
        using (var image = SKImage.FromBitmap(bitmap))
            canvas.DrawImage(image, x, y, SKSamplingOptions.Default, paint);
        return page.RegionOf(_pages.Count - 1, x, y, bitmap.Width, bitmap.Height);
    }

    private static SKBitmap Placeholder()
    {
        const int size = 32, cell = 8;
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                bitmap.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? new SKColor(255, 0, 255) : new SKColor(30, 30, 30));
        return bitmap;
    }

    public void Dispose()
    {
        FinishCacheWrites();
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        foreach (var entry in _entries) entry.Svg?.Dispose();
    }
}
