using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// Rasterised art kept as picture files per scale, keyed by the SVG's size and change time,
/// so an edited file is rasterised again and a stale picture is never shown.
/// </summary>
internal sealed class RasterCache
{
    private readonly string _root;
    private readonly Log _log;

    public RasterCache(string root, Log log)
    {
        _root = root;
        _log = log;
    }

    /// <summary>
    /// Whether the cache at <paramref name="root"/> holds no picture at all (a first launch, or
    /// the cache cleared), so the first scene's art will be rasterised. Unreadable: taken as not empty.
    /// </summary>
    public static bool HoldsNoPictures(string root)
    {
        try
        {
            return !Directory.Exists(root) || !Directory.EnumerateFiles(root, "*" + PixelFile.Extension, SearchOption.AllDirectories).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string StampOf(string svgPath)
    {
        var info = new FileInfo(svgPath);
        return $"{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}";
    }

    private string PathFor(string artName, float scale, string stamp) => Path.Combine(
        _root, FormattableString.Invariant($"x{scale:0.###}"), artName.Replace('/', '_') + "-" + stamp + PixelFile.Extension);

    /// <summary>The cached picture; a damaged file is said once here and made again by the caller.</summary>
    public Pixels? TryLoad(string artName, float scale, string stamp)
    {
        var path = PathFor(artName, scale, stamp);
        var pixels = PixelFile.TryLoad(path, ArtLibrary.LargestPageSize, out var damage);
        if (damage is not null) _log.Warning($"Art cache file '{path}' is damaged ({damage}); '{artName}' is drawn again");
        return pixels;
    }

    public void Save(string artName, float scale, string stamp, Pixels pixels) =>
        PixelFile.Save(PathFor(artName, scale, stamp), pixels);
}
