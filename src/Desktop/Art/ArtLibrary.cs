using System.Diagnostics;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// All SVG art under one folder, rasterised at the scale the window needs and packed into
/// atlas pages, a picture at a time as frames first draw it: a scene's pictures are loaded
/// (decoded from the PNG cache or rasterised, on all cores) just before its first frame, so
/// no picture a scene does not show takes memory. When a new scene's pictures would need
/// more pages than the budget, the pages are dropped and only what the current scene draws is
/// loaded again. Scales come in buckets so a window dragged a few pixels larger does not
/// re-rasterise everything; growing past the bucket does. Art the game asks for that is
/// missing or broken is logged once with its file name and shows a magenta checker, so it is
/// impossible to miss and never a crash. A picture larger than the largest page at the scale
/// asked for (a huge SVG, or big art in a very large window) is drawn scaled down to fit it,
/// with one warning.
/// </summary>
internal sealed class ArtLibrary : IDisposable
{
    /// <summary>
    /// Scales art is rasterised at: sixteenths up to the canvas's own size, so the usual windows
    /// (half to full size) get at most an eighth more pixels a side than they draw (a window on a
    /// 1024-pixel-high screen needs 0.68 and gets 0.6875); coarser above, where a step costs more.
    /// </summary>
    private static readonly float[] s_buckets =
    {
        0.25f, 0.3125f, 0.375f, 0.4375f, 0.5f, 0.5625f, 0.625f, 0.6875f, 0.75f, 0.8125f, 0.875f, 0.9375f, 1f,
        1.125f, 1.25f, 1.375f, 1.5f, 1.75f, 2f, 2.25f, 2.5f, 3f, 3.5f, 4f,
    };

    /// <summary>
    /// The patient and what lies on it are shown larger than their canvas size once the level
    /// leans in on the mouth (the patient holder's zoom, 1.5): those pictures get the pixels of
    /// the size they are seen at, so the zoomed patient stays crisp.
    /// </summary>
    public const float ZoomedArtScale = 1.5f;
    private static readonly string[] s_zoomedFolders = { "patients/", "teeth/", "wounds/" };

    /// <summary>The pixels of a picture of these bounds at a scale (the art's own factor applied), capped by the largest page.</summary>
    public static (int Width, int Height) RasterSizeOf(float width, float height, float scale)
    {
        var s = Math.Min(scale, s_maxSide / Math.Max(width, height));
        return (Math.Clamp((int)MathF.Ceiling(width * s), 1, s_maxSide), Math.Clamp((int)MathF.Ceiling(height * s), 1, s_maxSide));
    }

    /// <summary>The largest side a picture gets: larger art is scaled down to it.</summary>
    public static int MaxPictureSide => s_maxSide;

    /// <summary>How many times the window's scale an art name is rasterised at when seen at its full size.</summary>
    public static float ScaleFactorOf(string artName)
    {
        foreach (var folder in s_zoomedFolders)
            if (artName.StartsWith(folder, StringComparison.Ordinal)) return ZoomedArtScale;
        return 1f;
    }

    /// <summary>
    /// Drawn at less than this share of its canvas size, a picture of the zoomed folders is never
    /// leaned in on (the selection's cards show the patients at 0.8): it gets the window's scale.
    /// The level shows its patient at full size before it zooms, so there it gets the zoomed pixels.
    /// </summary>
    public const float ZoomedFromDrawnSize = 0.9f;

    /// <summary>The factor a picture drawn at <paramref name="drawnSize"/> times its canvas size is rasterised at.</summary>
    public static float ScaleFactorOf(string artName, float drawnSize) =>
        drawnSize < ZoomedFromDrawnSize ? 1f : ScaleFactorOf(artName);
    public const int LargestPageSize = 2048;
    private const int PlaceholderSide = 32;
    // The first page also holds the placeholder, framed, beside its white block.
    private static readonly int s_maxSide = AtlasPage.MaxPictureSide(LargestPageSize, PlaceholderSide + 2);
    /// <summary>The canvas's long side: the biggest pictures (backgrounds) are this tall.</summary>
    private const float CanvasHeight = 1280f;
    /// <summary>A page kept into a new scene holds at most one part in this many of other scenes' pictures.</summary>
    private const int StaleShareKept = 10;
    /// <summary>
    /// A page none of whose pictures was drawn for this many frames (a second and a half) is
    /// let go: the loading screen's art, once its cover has lifted, no longer stays for the
    /// whole level. Bringing a picture back from the cache costs a millisecond or two.
    /// </summary>
    public const int IdleFrames = 90;
    /// <summary>
    /// Only pages of at least this size are let go when idle: a small one (a blinking eyelid's,
    /// a sparkle's) would come and go with every blink for a few kilobytes.
    /// </summary>
    public const long IdlePageMinBytes = 1L << 20;
    /// <summary>Pages are looked over for idle ones twice a second, not every frame.</summary>
    private const int IdleCheckEvery = 30;
    /// <summary>Page memory kept across scene changes before the next scene starts from empty pages.</summary>
    public const long PageBudgetBytes = 24L << 20;

    private readonly string? _root;
    private readonly Log _log;
    private readonly RasterCache? _cache;
    private readonly List<ArtEntry> _entries = new();
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<AtlasPage> _pages = new();
    private readonly List<int> _wanted = new();
    private readonly List<Task> _saves = new();
    private AtlasRegion _placeholder;
    private (int X, int Y) _placeholderAt;
    /// <summary>The page with the placeholder checker, -1 while there is none.</summary>
    private int _placeholderPage = -1;
    private int _scene;
    /// <summary>A scene came up and its first frame has not loaded its pictures yet.</summary>
    private bool _sceneStarting;
    private int _compactedScene = -1;
    private int _frame;
    /// <summary>The last frame that drew missing or broken art (as the checker).</summary>
    private int _brokenArtDrawnAt = -1;
    /// <summary>A picture read or made: the whole of it (for the cache), and what goes on a page.</summary>
    private readonly record struct Loaded(Pixels? Bitmap, string? SaveStamp, double ParseMs, double RasterMs, bool Cached)
    {
        public Pixels? Page { get; init; }
        public PictureTrim Trim { get; init; }
    }

    public ArtLibrary(string? artRoot, Log log, string? cacheDirectory = null)
    {
        _root = artRoot is not null && Directory.Exists(artRoot) ? artRoot : null;
        _log = log;
        if (cacheDirectory is not null) _cache = new RasterCache(cacheDirectory, log);
        if (_root is null) return;
        foreach (var file in Directory.EnumerateFiles(_root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.ChangeExtension(Path.GetRelativePath(_root, file), null).Replace('\\', '/');
            _slots[name] = _entries.Count;
            _entries.Add(new ArtEntry(name, file));
        }
    }

    /// <summary>Pixels per canvas unit the pages are rasterised at (0 before the first picture).</summary>
    public float Scale { get; private set; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    /// <summary>What the last batch of pictures cost.</summary>
    public RasterStats LastBuild { get; private set; }
    public int Count => _entries.Count;
    public int LoadedCount => _entries.Count(e => e.Loaded);

    /// <summary>What the pages hold on the GPU.</summary>
    public long PageBytes
    {
        get
        {
            long bytes = 0;
            foreach (var page in _pages) bytes += page.Bytes;
            return bytes;
        }
    }

    /// <summary>
    /// Pages just big enough for a full-canvas background at the scale: at the usual window
    /// sizes a quarter of the largest page, so memory follows what a scene really holds.
    /// </summary>
    public static int PageSizeFor(float scale)
    {
        var need = (int)MathF.Ceiling(CanvasHeight * scale) + 8;
        var size = 512;
        while (size < need && size < LargestPageSize) size *= 2;
        return size;
    }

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
        var entry = new ArtEntry(artName, null) { Broken = true, Loaded = true, Region = _placeholder };
        _slots[artName] = _entries.Count;
        _entries.Add(entry);
        return _entries.Count - 1;
    }

    public AtlasRegion RegionOf(int slot) => _entries[slot].Region;
    public PictureTrim TrimOf(int slot) => _entries[slot].Trim;
    public bool IsPlaceholder(int slot) => _entries[slot].Broken;

    /// <summary>A new scene is up: pictures it draws count as its own from now on.</summary>
    public void BeginScene()
    {
        _scene++;
        _sceneStarting = true;
    }

    /// <summary>
    /// Drops every page when the window needs more pixels than they hold; the pictures come back
    /// at the new scale as frames draw them.
    /// </summary>
    public bool EnsureScale(float pixelsPerCanvasUnit)
    {
        var bucket = BucketFor(pixelsPerCanvasUnit);
        if (bucket <= Scale) return false;
        DropPages();
        Scale = bucket;
        return true;
    }

    /// <summary>
    /// Marks a picture drawn this frame, at <paramref name="drawnSize"/> times its canvas size; one
    /// not on a page yet, or on one with fewer pixels than that size needs, is loaded by
    /// <see cref="LoadWanted"/>. A picture never goes to fewer pixels while it is on a page.
    /// </summary>
    public void Use(int slot, float drawnSize = 1f)
    {
        var entry = _entries[slot];
        entry.LastScene = _scene;
        entry.LastFrame = _frame;
        if (entry.Broken) _brokenArtDrawnAt = _frame;
        if (entry.Wanted) return;
        if (entry.Loaded)
        {
            if (entry.Broken || entry.File is null || entry.Factor >= ScaleFactorOf(entry.Name, drawnSize)) return;
            // Its old place stays unused until the page goes; a new scene counts it as another scene's.
            entry.Replaced = entry.Region;
            entry.Loaded = false;
        }
        entry.Factor = ScaleFactorOf(entry.Name, drawnSize);
        entry.Wanted = true;
        _wanted.Add(slot);
    }

    /// <summary>Every picture, as a tool or a bench wants them all at once.</summary>
    public void Build(float scale)
    {
        if (scale != Scale)
        {
            DropPages();
            Scale = scale;
        }
        for (var i = 0; i < _entries.Count; i++) Use(i);
        LoadWanted();
    }

    /// <summary>Loads the pictures frames asked for; call before drawing, with the window's GL context.</summary>
    public void LoadWanted()
    {
        // The work is a method of its own: its lambdas' captured locals would otherwise be
        // allocated on every call, including the usual one with nothing to do.
        if (_sceneStarting) DropStalePages();
        else if (_frame % IdleCheckEvery == 0) DropIdlePages();
        if (_wanted.Count > 0) LoadWantedNow();
        if (_placeholderPage < 0) EnsureCheckerPage();
        _frame++;
    }

    /// <summary>
    /// Lets go the pages whose pictures no frame drew for <see cref="IdleFrames"/>; a picture on
    /// them comes back from the cache when a frame draws it again.
    /// </summary>
    private void DropIdlePages()
    {
        if (_pages.Count == 0) return;
        Span<int> lastDrawn = _pages.Count <= 64 ? stackalloc int[_pages.Count] : new int[_pages.Count];
        Span<long> bytes = _pages.Count <= 64 ? stackalloc long[_pages.Count] : new long[_pages.Count];
        lastDrawn.Fill(-1);
        for (var i = 0; i < _pages.Count; i++) bytes[i] = _pages[i].Bytes;
        foreach (var e in _entries)
        {
            // Missing art is drawn as the checker, so it keeps the checker's page drawn from.
            var page = e.Broken ? _placeholderPage : e.Loaded && e.File is not null ? e.Region.Page : -1;
            if (page >= 0) lastDrawn[page] = Math.Max(lastDrawn[page], e.LastFrame);
        }
        var keep = PagesKeptWhileIdle(lastDrawn, bytes, _frame - IdleFrames);
        if (keep is null) return;
        var before = PageBytes;
        LetPagesGo(keep, wantedAgain: static _ => false);
        if (_placeholderPage >= 0) SetPlaceholderRegions();
        else EnsureCheckerPage();
        Hosting.MemoryTrim.Native();
        _log.Info(FormattableString.Invariant($"Art: pages not drawn for {IdleFrames} frames let go, {(before - PageBytes) / 1048576.0:0.0} MB; {_pages.Count} page(s) of {PageBytes / 1048576.0:0.0} MB left"));
    }

    /// <summary>
    /// Which pages stay, from the last frame that drew a picture on each (-1: none did) and their
    /// sizes: one of <see cref="IdlePageMinBytes"/> or more that no frame drew from at
    /// <paramref name="since"/> or later goes. Null when every page stays.
    /// </summary>
    internal static bool[]? PagesKeptWhileIdle(ReadOnlySpan<int> lastDrawn, ReadOnlySpan<long> bytes, int since)
    {
        bool[]? keep = null;
        for (var i = 0; i < lastDrawn.Length; i++)
        {
            if (lastDrawn[i] >= since || bytes[i] < IdlePageMinBytes) continue;
            keep ??= new bool[lastDrawn.Length];
        }
        if (keep is null) return null;
        for (var i = 0; i < lastDrawn.Length; i++) keep[i] = lastDrawn[i] >= since || bytes[i] < IdlePageMinBytes;
        return keep;
    }

    /// <summary>
    /// A new scene's first frame has marked what it draws: pages holding more than a little
    /// of other scenes' pictures are let go at once, and what this frame draws from them is
    /// packed again, tightly, with the rest of its batch (reading a cached picture back costs
    /// less than keeping others' pictures for the scene's life). A picture on them that this scene shows later comes back from the cache when a
    /// frame first draws it.
    /// </summary>
    private void DropStalePages()
    {
        _sceneStarting = false;
        if (_pages.Count == 0) return;
        var used = new double[_pages.Count];
        var stale = new double[_pages.Count];
        foreach (var e in _entries)
        {
            if (e.Replaced is { } old)
            {
                stale[old.Page] += AreaOf(old);
                e.Replaced = null;
            }
            if (!e.Loaded || e.File is null || e.Broken) continue;
            if (e.LastScene == _scene) used[e.Region.Page] += AreaOf(e.Region);
            else stale[e.Region.Page] += AreaOf(e.Region);
        }
        var keep = PagesKept(used, stale);
        if (Array.TrueForAll(keep, k => k)) return;
        // What this frame draws from a page that goes is packed again with the rest of its batch.
        LetPagesGo(keep, wantedAgain: e => e.LastScene == _scene);
        if (_placeholderPage >= 0) SetPlaceholderRegions();
        else EnsureCheckerPage();
        Hosting.MemoryTrim.Native();
    }

    /// <summary>
    /// Disposes the pages not kept and moves the pictures on them off the pages: those
    /// <paramref name="wantedAgain"/> picks are loaded again before this frame draws.
    /// </summary>
    private void LetPagesGo(bool[] keep, Func<ArtEntry, bool> wantedAgain)
    {
        var newIndex = new int[_pages.Count];
        var kept = new List<AtlasPage>();
        for (var i = 0; i < _pages.Count; i++)
        {
            newIndex[i] = keep[i] ? kept.Count : -1;
            if (keep[i]) kept.Add(_pages[i]);
            else _pages[i].Dispose();
        }
        for (var slot = 0; slot < _entries.Count; slot++)
        {
            var e = _entries[slot];
            if (e.Replaced is { } old) e.Replaced = newIndex[old.Page] < 0 ? null : old with { Page = newIndex[old.Page] };
            if (!e.Loaded || e.File is null || e.Broken) continue;
            if (newIndex[e.Region.Page] < 0)
            {
                e.Loaded = false;
                e.Region = default;
                if (e.Wanted || !wantedAgain(e)) continue;
                e.Wanted = true;
                _wanted.Add(slot);
            }
            else e.Region = e.Region with { Page = newIndex[e.Region.Page] };
        }
        _placeholderPage = _placeholderPage >= 0 ? newIndex[_placeholderPage] : -1;
        _pages.Clear();
        _pages.AddRange(kept);
    }

    /// <summary>
    /// Missing and broken art this frame draws keeps its checker when the page that held it
    /// went: on a small page of its own, even when no other picture is on a page.
    /// </summary>
    private void EnsureCheckerPage()
    {
        if (_placeholderPage >= 0 || _brokenArtDrawnAt != _frame) return;
        var page = AtlasPage.Open(PlaceholderSide + 16, PlaceholderSide + 16);
        _pages.Add(page);
        PutPlaceholder(page);
        page.Seal();
        SetPlaceholderRegions();
    }

    /// <summary>
    /// Which pages a new scene keeps, from the texels its own pictures take on each and those
    /// of other scenes' pictures: a page it draws nothing from goes, and so does one holding more
    /// than a part in <see cref="StaleShareKept"/> of others' pictures. The page with the
    /// placeholder checker follows the same rule, the checker moving to a small page of its
    /// own: kept for the checker, the first page held the splash art through every later scene.
    /// </summary>
    internal static bool[] PagesKept(IReadOnlyList<double> used, IReadOnlyList<double> stale)
    {
        var keep = new bool[used.Count];
        for (var i = 0; i < keep.Length; i++) keep[i] = used[i] > 0 && stale[i] * StaleShareKept <= used[i] + stale[i];
        return keep;
    }

    private void LoadWantedNow()
    {
        if (Scale <= 0) Scale = BucketFor(1f);
        var total = Stopwatch.StartNew();
        var pagesBefore = _pages.Count;
        var compacted = ShouldCompact();
        if (compacted) Compact();
        var work = _wanted.Select(i => _entries[i]).Where(e => !e.Broken && e.File is not null).ToArray();
        foreach (var entry in _wanted.Select(i => _entries[i]))
        {
            entry.Wanted = false;
            if (entry.Broken) entry.Loaded = true;
        }
        _wanted.Clear();

        // Decoding and rasterising are independent per file, so they run on all cores;
        // packing and uploading stay on this thread. Cache files are written in the background.
        var scale = Scale;
        var results = new Loaded[work.Length];
        var decode = Stopwatch.StartNew();
        Parallel.For(0, work.Length, i => results[i] = LoadOrRasterize(work[i], scale));
        var decodeMs = decode.Elapsed.TotalMilliseconds;
        double parseMs = 0, rasterMs = 0;
        int fromCache = 0, broken = 0;
        var pictures = new List<(ArtEntry Entry, Pixels Bitmap, Pixels? Whole, string? SaveStamp, PictureTrim Trim)>();
        for (var i = 0; i < work.Length; i++)
        {
            var r = results[i];
            parseMs += r.ParseMs;
            rasterMs += r.RasterMs;
            if (r.Cached) fromCache++;
            if (r.Bitmap is null)
            {
                broken++;
                _brokenArtDrawnAt = _frame;
                work[i].Region = _placeholder;
                work[i].Loaded = true;
                ReportOnce(work[i], scale);
                if (work[i].Error is { } error) _log.Error(error);
                continue;
            }
            ReportOnce(work[i], scale);
            pictures.Add((work[i], r.Page!, r.SaveStamp is null ? null : r.Bitmap, r.SaveStamp, r.Trim));
        }
        // Tallest first keeps the shelves full.
        pictures.Sort((a, b) => b.Bitmap.Height.CompareTo(a.Bitmap.Height));
        var placeholderBefore = _placeholderPage;
        var placed = new (int Page, (int X, int Y) At)[pictures.Count];
        long pictureBytes = 0;
        for (var i = 0; i < pictures.Count; i++)
        {
            var bitmap = pictures[i].Bitmap;
            placed[i] = TryPlace(bitmap, out var page, out var at) ? (page, at) : NewPage(bitmap);
            pictureBytes += 4L * bitmap.Width * bitmap.Height;
        }
        // The batch's new pages get textures only as large as what it put on them.
        foreach (var page in _pages) page.Seal();
        if (_placeholderPage != placeholderBefore) SetPlaceholderRegions();
        for (var i = 0; i < pictures.Count; i++)
        {
            var (entry, bitmap, whole, saveStamp, trim) = pictures[i];
            var (page, at) = placed[i];
            entry.Region = _pages[page].RegionAt(page, at, bitmap.Width, bitmap.Height);
            entry.Trim = trim;
            entry.Loaded = true;
            if (!ReferenceEquals(bitmap, whole)) bitmap.Dispose();
            if (whole is null) continue;
            if (_cache is not null && saveStamp is not null) SaveLater(entry.Name, scale * entry.Factor, saveStamp, whole);
            else whole.Dispose();
        }
        Hosting.MemoryTrim.Native();
        LastBuild = new RasterStats(pictures.Count, fromCache, broken, _pages.Count, parseMs, rasterMs, total.Elapsed.TotalMilliseconds, scale);
        _log.Info(FormattableString.Invariant(
            $"Art at {scale:0.###} px/unit: {pictures.Count} pictures loaded ({fromCache} from cache, {broken} broken, {pictureBytes / 1048576.0:0.0} MB) in {LastBuild.TotalMs:0} ms (reading {decodeMs:0} ms, packing and upload {LastBuild.TotalMs - decodeMs:0} ms; thread time: parse {parseMs:0} ms, raster {rasterMs:0} ms); {LoadedCount} of {_entries.Count} on {_pages.Count} page(s) of {PageBytes / 1048576.0:0.0} MB{(compacted ? $", pages renewed (were {pagesBefore})" : "")}"));
    }

    /// <summary>
    /// New pictures would grow the pages past the budget while pictures of earlier scenes hold
    /// some: worth starting again, once per scene (a scene that needs more pages gets them).
    /// </summary>
    private bool ShouldCompact()
    {
        if (_compactedScene == _scene) return false;
        if (PageBytes < PageBudgetBytes) return false;
        foreach (var e in _entries)
            if (e.Loaded && e.File is not null && !e.Broken && e.LastScene != _scene) return true;
        return false;
    }

    /// <summary>
    /// Drops every page and wants again everything the current scene has drawn, which includes
    /// all of this frame's pictures, so they are all in the same batch and the frame misses none.
    /// </summary>
    private void Compact()
    {
        _compactedScene = _scene;
        // A picture whose cache file is still being written would be rasterised again.
        FinishCacheWrites();
        DropPages();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.LastScene != _scene || e.Broken || e.File is null || e.Wanted) continue;
            e.Wanted = true;
            _wanted.Add(i);
        }
    }

    /// <summary>The texels a region takes on its page.</summary>
    private double AreaOf(AtlasRegion r) => (double)(r.U1 - r.U0) * _pages[r.Page].Width * (r.V1 - r.V0) * _pages[r.Page].Height;

    private void DropPages()
    {
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
        foreach (var entry in _entries)
        {
            if (entry.File is not null && !entry.Broken) entry.Loaded = false;
            entry.Region = default;
            entry.Replaced = null;
        }
        _placeholder = default;
        _placeholderPage = -1;
    }

    private bool TryPlace(Pixels bitmap, out int page, out (int X, int Y) at)
    {
        at = default;
        // Any page with room: a late small picture fills a gap rather than opening a page.
        for (page = 0; page < _pages.Count; page++)
            if (_pages[page].TryPut(bitmap, out at)) return true;
        return false;
    }

    private (int Page, (int X, int Y) At) NewPage(Pixels bitmap)
    {
        // A picture larger than the canvas gets a page that holds it.
        var size = PageSizeFor(Scale);
        while (size < Math.Max(bitmap.Width, bitmap.Height) + 8 && size < LargestPageSize) size *= 2;
        var page = AtlasPage.Open(size, size);
        _pages.Add(page);
        if (_placeholderPage < 0) PutPlaceholder(page);
        if (!page.TryPut(bitmap, out var at))
            throw new InvalidOperationException($"a {bitmap.Width}x{bitmap.Height} picture does not fit an atlas page");
        return (_pages.Count - 1, at);
    }

    private void PutPlaceholder(AtlasPage page)
    {
        if (page.TryPut(s_placeholder.Value, out _placeholderAt)) _placeholderPage = _pages.IndexOf(page);
    }

    /// <summary>One page holds the checker that missing and broken art draws as.</summary>
    private void SetPlaceholderRegions()
    {
        if (_placeholderPage < 0) return;
        _placeholder = _pages[_placeholderPage].RegionAt(_placeholderPage, _placeholderAt, PlaceholderSide, PlaceholderSide);
        foreach (var entry in _entries)
            if (entry.Broken) entry.Region = _placeholder;
    }

    private Loaded LoadOrRasterize(ArtEntry entry, float scale)
    {
        var file = entry.File!;
        double parseMs = 0, rasterMs = 0;
        scale *= entry.Factor;
        try
        {
            string? stamp = null;
            if (_cache is not null)
            {
                stamp = RasterCache.StampOf(file);
                var cached = _cache.TryLoad(entry.Name, scale, stamp);
                if (cached is not null) return Trimmed(new Loaded(cached, null, 0, 0, true));
            }
            var bitmap = SvgRasterizer.RasterizeFile(file, scale, entry.Refused, out var scaledToFit, out parseMs, out rasterMs);
            if (scaledToFit) entry.ScaledToFit = true;
            return Trimmed(new Loaded(bitmap, stamp, parseMs, rasterMs, false));
        }
        catch (Exception e)
        {
            entry.Broken = true;
            // Logged by the caller: this runs on worker threads.
            entry.Error = $"Art '{entry.Name}' could not be read from {file}: {e.Message}; drawing a placeholder";
            return new Loaded(null, null, parseMs, rasterMs, false);
        }
    }

    private static Loaded Trimmed(Loaded loaded)
    {
        var page = PictureTrim.Trim(loaded.Bitmap!, out var trim);
        // The whole picture is kept only to be written to the cache.
        if (!ReferenceEquals(page, loaded.Bitmap) && loaded.SaveStamp is null) loaded.Bitmap!.Dispose();
        return loaded with { Page = page, Trim = trim };
    }

    // Each parse lists the refused references again; they are said the first time only.
    private void ReportOnce(ArtEntry entry, float scale)
    {
        if (!entry.RefusedReported)
            foreach (var reference in entry.Refused)
                _log.Warning($"Art '{entry.Name}' ({entry.File}): refused the external reference {reference}; only what is inside the file is drawn");
        entry.RefusedReported |= entry.Refused.Count > 0;
        entry.Refused.Clear();
        if (!entry.ScaledToFit || entry.ScaledToFitReported) return;
        entry.ScaledToFitReported = true;
        _log.Warning(FormattableString.Invariant($"Art '{entry.Name}' ({entry.File}) is too large for an atlas page at {scale:0.###} px/unit; drawn scaled down to fit {s_maxSide} px"));
    }

    private void SaveLater(string name, float scale, string stamp, Pixels bitmap)
    {
        _saves.RemoveAll(t => t.IsCompleted);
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

    private static readonly Lazy<Pixels> s_placeholder = new(Placeholder);

    private static Pixels Placeholder()
    {
        const int size = PlaceholderSide, cell = 8;
        const uint magenta = 0xFFFF00FF, dark = 0xFF1E1E1E;
        var pixels = new Pixels(size, size);
        var span = pixels.Span;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                span[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? magenta : dark;
        return pixels;
    }

    public void Dispose()
    {
        FinishCacheWrites();
        foreach (var page in _pages) page.Dispose();
        _pages.Clear();
    }
}
