using System.Diagnostics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Svg.Skia;
using SmileClinic.Engine.Files;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// Turns SVG text into RGBA pixels at a chosen size. The only way into SkiaSharp and Svg.Skia
/// for art: callers hold no type of theirs, so a game whose pictures all come from its cache
/// never loads those libraries.
/// </summary>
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

    /// <summary>Premultiplied pixels, or with <paramref name="straightAlpha"/> plain RGBA (what window managers want).</summary>
    public static Pixels Rasterize(SKPicture picture, int width, int height, bool straightAlpha = false)
    {
        var pixels = new Pixels(width, height);
        // Linux's default is BGRA, which Raylib would show with red and blue swapped.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, straightAlpha ? SKAlphaType.Unpremul : SKAlphaType.Premul);
        using var bitmap = new SKBitmap();
        unsafe { bitmap.InstallPixels(info, (nint)pixels.Data, width * 4); }
        using var canvas = new SKCanvas(bitmap);
        var bounds = picture.CullRect;
        canvas.Scale(width / bounds.Width, height / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return pixels;
    }

    /// <summary>
    /// Gets the SVG and drawing libraries ready (their code loaded, their tables built) by
    /// drawing a tiny picture. On a launch with nothing in the art cache this runs while the
    /// window opens, so the first scene's pictures do not wait for it. True when the tiny
    /// picture came out painted, as it must.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool WarmUp()
    {
        const string picture = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" viewBox=\"0 0 8 8\">" +
            "<defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#8cf\"/></linearGradient></defs>" +
            "<g opacity=\"0.9\"><path d=\"M1 1 C3 0 5 0 7 1 L7 7 Q4 8 1 7 Z\" fill=\"url(#g)\" stroke=\"#333\" stroke-width=\"0.5\"/>" +
            "<circle cx=\"4\" cy=\"4\" r=\"2\" fill=\"#f9c\"/><ellipse cx=\"4\" cy=\"6\" rx=\"2\" ry=\"1\"/><rect x=\"1\" y=\"1\" width=\"2\" height=\"2\" rx=\"0.5\"/></g></svg>";
        using var svg = Parse(picture, new List<string>());
        using var pixels = Rasterize(svg.Picture!, 8, 8);
        return pixels.Span[4 * 8 + 4] >> 24 != 0;
    }

    /// <summary>
    /// An SVG file at <paramref name="scale"/> pixels per unit, never more than the largest
    /// picture a page takes (<paramref name="scaledToFit"/> says when it had to be made smaller).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Pixels RasterizeFile(string file, float scale, ICollection<string> refused, out bool scaledToFit, out double parseMs, out double rasterMs)
    {
        var watch = Stopwatch.StartNew();
        // The parsed picture is not kept: it is only needed again at another scale.
        using var svg = Parse(RegularFile.ReadAllText(file, MaxFileBytes), refused);
        parseMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var bounds = svg.Picture!.CullRect;
        scaledToFit = ArtLibrary.MaxPictureSide / Math.Max(bounds.Width, bounds.Height) < scale;
        var (w, h) = ArtLibrary.RasterSizeOf(bounds.Width, bounds.Height, scale);
        var pixels = Rasterize(svg.Picture, w, h);
        rasterMs = watch.Elapsed.TotalMilliseconds;
        return pixels;
    }
}
