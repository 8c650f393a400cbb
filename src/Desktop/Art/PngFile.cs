using SkiaSharp;
using SmileClinic.Engine.Files;

namespace SmileClinic.Desktop.Art;

/// <summary>PNG files the game keeps for itself (its caches): read as RGBA, written atomically.</summary>
internal static class PngFile
{
    /// <summary>The largest cache file read; a full 2048 px page of noise is well under it.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <returns>
    /// The pixels, or null when the file is missing or not a usable picture; then
    /// <paramref name="damage"/> says what was wrong with a file that stood there (null: none did).
    /// Only a plain file is read (a pipe would block, a link to a device stream without end),
    /// and only a picture of at most <paramref name="maxSide"/> pixels a side is decoded.
    /// </returns>
    public static SKBitmap? TryLoad(string path, SKAlphaType alpha, int maxSide, out string? damage)
    {
        if (RegularFile.TryReadAllBytes(path, MaxFileBytes, out damage) is not { } bytes) return null;
        try
        {
            using var data = SKData.CreateCopy(bytes);
            using var codec = SKCodec.Create(data);
            if (codec is null)
            {
                damage = "it is not a picture";
                return null;
            }
            if (codec.Info.Width > maxSide || codec.Info.Height > maxSide)
            {
                damage = $"it is {codec.Info.Width} x {codec.Info.Height} px, more than {maxSide} a side";
                return null;
            }
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, alpha);
            var bitmap = new SKBitmap(info);
            if (codec.GetPixels(info, bitmap.GetPixels()) == SKCodecResult.Success) return bitmap;
            bitmap.Dispose();
            damage = "its pixels cannot be read";
            return null;
        }
        catch (Exception e)
        {
            damage = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Writes a temporary file, then renames it over the old one, so a reader never sees half a
    /// picture. Whatever stands at either name (a pipe would block the write, a folder the rename)
    /// makes way.
    /// </summary>
    public static void Save(string path, SKBitmap bitmap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        RegularFile.RemoveEntry(temp);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
        if (RegularFile.KindOf(path) is not (FileKind.Regular or FileKind.Missing)) RegularFile.RemoveEntry(path);
        File.Move(temp, path, overwrite: true);
    }
}
