using System.Globalization;
using System.Text;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Characters rendered once, kept in the data folder's cache: a game showing only text it has
/// shown before never loads the font rasteriser. One folder per font preference list; in it the
/// family the rasteriser chose ("family"), per pixel size an index ("24.txt": the size's ascent
/// and line height, then a line per character with its place and advance) and each character's
/// pixels ("24-65.px"). When the rasteriser opens and finds another family than the one the
/// cache was made with (a font was installed or removed), the cache starts again.
/// </summary>
internal sealed class GlyphCache
{
    private const long MaxIndexBytes = 1 << 20;
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<int, SizeIndex> _sizes = new();

    private sealed class SizeIndex
    {
        public (float Ascent, float LineHeight)? Metrics;
        public readonly Dictionary<int, (float Left, float Top, float Advance, bool Marks)> Glyphs = new();
    }

    public GlyphCache(string root, IEnumerable<string> fontPreference, Log log)
    {
        _folder = Path.Combine(root, KeyOf(fontPreference));
        _log = log;
    }

    public string Folder => _folder;

    /// <summary>A stable name for a preference list (FNV-1a over its text).</summary>
    public static string KeyOf(IEnumerable<string> fontPreference)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in string.Join('\n', fontPreference))
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }

    public bool TryMetrics(int px, out (float Ascent, float LineHeight) metrics)
    {
        metrics = default;
        if (Index(px).Metrics is not { } m) return false;
        metrics = m;
        return true;
    }

    /// <summary>
    /// A character known at this size: where it sits, how far it moves the pen, and its pixels
    /// (null for a character that leaves no mark). False when unknown or its pixels are damaged.
    /// </summary>
    public bool TryGlyph(int px, int code, out (float Left, float Top, float Advance) place, out Pixels? pixels)
    {
        place = default;
        pixels = null;
        if (!Index(px).Glyphs.TryGetValue(code, out var g)) return false;
        place = (g.Left, g.Top, g.Advance);
        if (!g.Marks) return true;
        var path = PixelsPath(px, code);
        pixels = PixelFile.TryLoad(path, GlyphAtlas.LargestPageSize, out var damage);
        if (damage is not null) _log.Warning($"Text cache file '{path}' is damaged ({damage}); the character is drawn again");
        return pixels is not null;
    }

    /// <summary>
    /// The rasteriser is open with <paramref name="family"/>: a cache made with another family
    /// is cleared (true), and what this run read from it is forgotten.
    /// </summary>
    public bool UseFamily(string family)
    {
        var path = Path.Combine(_folder, "family");
        var known = RegularFile.TryReadAllBytes(path, 4096, out _) is { } bytes ? RegularFile.Utf8Text(bytes) : null;
        if (known == family) return false;
        _sizes.Clear();
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
            Directory.CreateDirectory(_folder);
            WriteText(path, family);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Text cache {_folder} could not be made ready: {e.Message}");
        }
        return true;
    }

    public void AddMetrics(int px, (float Ascent, float LineHeight) metrics)
    {
        Index(px).Metrics = metrics;
        Save(px);
    }

    public void AddGlyph(int px, int code, (float Left, float Top, float Advance) place, Pixels? pixels)
    {
        try
        {
            if (pixels is not null) PixelFile.Save(PixelsPath(px, code), pixels);
            Index(px).Glyphs[code] = (place.Left, place.Top, place.Advance, pixels is not null);
            Save(px);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Text cache could not be written in {_folder}: {e.Message}");
        }
    }

    private string IndexPath(int px) => Path.Combine(_folder, FormattableString.Invariant($"{px}.txt"));
    private string PixelsPath(int px, int code) => Path.Combine(_folder, FormattableString.Invariant($"{px}-{code}{PixelFile.Extension}"));

    private SizeIndex Index(int px)
    {
        if (_sizes.TryGetValue(px, out var index)) return index;
        index = Read(IndexPath(px));
        _sizes[px] = index;
        return index;
    }

    private SizeIndex Read(string path)
    {
        var index = new SizeIndex();
        if (RegularFile.TryReadAllBytes(path, MaxIndexBytes, out var damage) is not { } bytes)
        {
            if (damage is not null) _log.Warning($"Text cache file '{path}' is damaged ({damage}); its characters are drawn again");
            return index;
        }
        var lines = RegularFile.Utf8Text(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < lines.Length; i++)
        {
            var f = lines[i].Split(' ');
            var ok = i == 0
                ? f.Length == 3 && f[0] == "metrics" && Number(f[1], out var ascent) & Number(f[2], out var lineHeight) && Set(index, ascent, lineHeight)
                : f.Length == 5 && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var code)
                    && Number(f[1], out var left) & Number(f[2], out var top) & Number(f[3], out var advance) && f[4] is "0" or "1"
                    && index.Glyphs.TryAdd(code, (left, top, advance, f[4] == "1"));
            if (ok) continue;
            _log.Warning($"Text cache file '{path}' is damaged (line {i + 1} is not what the game writes); its characters are drawn again");
            return new SizeIndex();
        }
        return index;
    }

    private static bool Set(SizeIndex index, float ascent, float lineHeight)
    {
        index.Metrics = (ascent, lineHeight);
        return true;
    }

    private static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private void Save(int px)
    {
        // Characters are only known with the size's metrics, which always come first.
        if (Index(px).Metrics is not { } m) return;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"metrics {m.Ascent:R} {m.LineHeight:R}\n");
        foreach (var (code, g) in Index(px).Glyphs)
            text.Append(CultureInfo.InvariantCulture, $"{code} {g.Left:R} {g.Top:R} {g.Advance:R} {(g.Marks ? 1 : 0)}\n");
        try { WriteText(IndexPath(px), text.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Text cache could not be written in {_folder}: {e.Message}");
        }
    }

    private static void WriteText(string path, string text) =>
        RegularFile.WriteReplacing(path, stream => stream.Write(Encoding.UTF8.GetBytes(text)));
}
