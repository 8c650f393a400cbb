using System.Globalization;
using System.Xml;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Sprites for the SVG art under one folder ("ui/play" is &lt;root&gt;/ui/play.svg).
/// Only the root element's size is read here: the native size in canvas units
/// comes from width/height, or the viewBox when those are missing. Rasterising is
/// the backend's job. Found sprites are cached so every file that names the same
/// art gets the same Sprite (and the backend one texture slot).
/// </summary>
public sealed class SvgSpriteCatalog : ISpriteCatalog
{
    private readonly Dictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <param name="label">How the folder is named in messages ("content/art"); the full path when omitted.</param>
    /// <param name="sizes">Sizes kept from earlier launches, tried before a file is read.</param>
    public SvgSpriteCatalog(string artRoot, string? label = null, ArtSizeMemo? sizes = null)
    {
        ArtRoot = Path.GetFullPath(artRoot);
        Label = label ?? ArtRoot;
        Sizes = sizes;
    }

    public ArtSizeMemo? Sizes { get; }

    public string ArtRoot { get; }
    public string Label { get; }

    public string PathOf(string artName) => Path.Combine(ArtRoot, artName.Replace('/', Path.DirectorySeparatorChar) + ".svg");

    /// <summary>The art file as messages name it.</summary>
    public string LabelOf(string artName) => Label + "/" + artName + ".svg";

    public Sprite? Find(string artName)
    {
        if (!IsValidName(artName)) return null;
        lock (_lock)
        {
            if (_cache.TryGetValue(artName, out var cached)) return cached;
        }
        var path = PathOf(artName);
        // Misses are not cached: art is often added while the game's content is being written.
        var file = new FileInfo(path);
        if (!file.Exists) return null;
        // Read outside the lock, so a worker looking art up ahead does not hold up the game's
        // thread; should both read the same file, the first one's sprite is the one kept.
        if (Sizes is null || !Sizes.TryGet(artName, file, out var width, out var height))
        {
            (width, height) = ReadSize(path, LabelOf(artName));
            Sizes?.Remember(artName, file, width, height);
        }
        lock (_lock)
        {
            if (_cache.TryGetValue(artName, out var first)) return first;
            var sprite = new Sprite(artName, width, height);
            _cache.Add(artName, sprite);
            return sprite;
        }
    }

    /// <summary>Whether this art's sprite is already known (looked up before).</summary>
    internal bool IsCached(string artName)
    {
        lock (_lock) return _cache.ContainsKey(artName);
    }

    private static bool IsValidName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\\')) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }

    /// <summary>The SVG's size in its own units; throws InvalidDataException when it cannot be told.</summary>
    public static (float Width, float Height) ReadSize(string path, string? label = null)
    {
        label ??= path;
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        string? widthText, heightText, viewBoxText;
        try
        {
            using var reader = XmlReader.Create(path, settings);
            reader.MoveToContent();
            if (reader.LocalName != "svg") throw new InvalidDataException($"{label}: the root element is <{reader.LocalName}>, not <svg>");
            widthText = reader.GetAttribute("width");
            heightText = reader.GetAttribute("height");
            viewBoxText = reader.GetAttribute("viewBox");
        }
        catch (XmlException e)
        {
            throw new InvalidDataException($"{label}: not readable as XML ({e.Message})", e);
        }

        float? viewW = null, viewH = null;
        if (viewBoxText is not null)
        {
            var parts = viewBoxText.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4 || !TryNumber(parts[2], out var vw) || !TryNumber(parts[3], out var vh) || vw <= 0 || vh <= 0)
                throw new InvalidDataException($"{label}: malformed viewBox \"{viewBoxText}\"");
            viewW = vw;
            viewH = vh;
        }
        var w = ParseLength(label, "width", widthText);
        var h = ParseLength(label, "height", heightText);

        if (w is { } ww && h is { } hh) return (ww, hh);
        if (viewW is { } bw && viewH is { } bh)
        {
            // One given side keeps the viewBox's aspect.
            if (w is { } onlyW) return (onlyW, onlyW * bh / bw);
            if (h is { } onlyH) return (onlyH * bw / bh, onlyH);
            return (bw, bh);
        }
        throw new InvalidDataException($"{label}: no width/height and no viewBox, so the picture has no size");
    }

    private static float? ParseLength(string label, string attribute, string? text)
    {
        if (text is null) return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        if (!TryNumber(t, out var v) || v <= 0)
            throw new InvalidDataException($"{label}: {attribute}=\"{text}\" is not a positive size in user units");
        return v;
    }

    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
