using SkiaSharp;
using Svg.Skia;

namespace SmileClinic.Desktop.Art;

/// <summary>Turns SVG text into premultiplied RGBA pixels at a chosen size.</summary>
internal static class SvgRasterizer
{
    /// <summary>The largest SVG file read; the game's biggest picture is a few tens of kilobytes.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Parses an SVG; the picture's bounds are its native size in canvas units. References
    /// to anything outside the text are taken out first and listed in <paramref name="refused"/>.
    /// </summary>
    public static SKSvg Parse(string svgText, ICollection<string> refused)
    {
        var svg = SKSvg.CreateFromSvg(SvgSanitizer.Clean(svgText, refused));
        if (svg.Picture is null) { svg.Dispose(); throw new InvalidDataException("no picture in the file"); }
        var bounds = svg.Picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) { svg.Dispose(); throw new InvalidDataException("the picture has no size"); }
        return svg;
    }

    public static SKBitmap Rasterize(SKPicture picture, int width, int height, SKAlphaType alpha = SKAlphaType.Premul)
    {
        // Linux's default is BGRA, which Raylib would show with red and blue swapped.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, alpha));
        bitmap.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(bitmap);
        var bounds = picture.CullRect;
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }
}
