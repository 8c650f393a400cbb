using SkiaSharp;

namespace SmileClinic.Desktop.Art;

/// <summary>PNG files the game keeps for itself (its caches): read as RGBA, written atomically.</summary>
internal static class PngFile
{
    /// <returns>The pixels, or null when the file is missing or not a readable picture.</returns>
    public static SKBitmap? TryLoad(string path, SKAlphaType alpha)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var codec = SKCodec.Create(path);
            if (codec is null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, alpha);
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

    /// <summary>Writes a temporary file, then renames it over the old one, so a reader never sees half a picture.</summary>
    public static void Save(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
            bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
        File.Move(temp, path, overwrite: true);
    }
}
