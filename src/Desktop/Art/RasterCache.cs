using SkiaSharp;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// Rasterised art kept as PNG files per scale, keyed by the SVG's size and change time,
/// so an edited file is rasterised again and a stale picture is never shown.
/// </summary>
internal sealed class RasterCache
{
    private readonly string _root;

    public RasterCache(string root) => _root = root;

    public static string StampOf(string svgPath)
    {
        var info = new FileInfo(svgPath);
        return $"{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}";
    }

    private string PathFor(string artName, float scale, string stamp) => Path.Combine(
        _root, FormattableString.Invariant($"x{scale:0.###}"), artName.Replace('/', '_') + "-" + stamp + ".png");

    public SKBitmap? TryLoad(string artName, float scale, string stamp) =>
        PngFile.TryLoad(PathFor(artName, scale, stamp), SKAlphaType.Premul);

    public void Save(string artName, float scale, string stamp, SKBitmap bitmap) =>
        PngFile.Save(PathFor(artName, scale, stamp), bitmap);
}
