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

    public SKBitmap? TryLoad(string artName, float scale, string stamp)
    {
        var path = PathFor(artName, scale, stamp);
        if (!File.Exists(path)) return null;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            var bitmap = new SKBitmap(info);
            if (codec.GetPixels(info, bitmap.GetPixels()) == SKCodecResult.Success) return bitmap;
            bitmap.Dispose();
            return null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public void Save(string artName, float scale, string stamp, SKBitmap bitmap)
    {
        var path = PathFor(artName, scale, stamp);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
            bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
        File.Move(temp, path, overwrite: true);
    }
}
