using SkiaSharp;
using Svg.Skia;

// Renders the game's SVG icon as the PNG sizes desktops look for, in the hicolor theme's layout:
//   dotnet run --project tools/Icons -- content/art/ui/icon.svg OUT   ->   OUT/hicolor/NxN/apps/smile-clinic.png
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Icons ICON.svg OUTPUT-FOLDER");
    return 2;
}
int[] sizes = { 48, 64, 128, 256, 512 };
using var svg = new SKSvg();
if (svg.Load(args[0]) is not { } picture || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
{
    Console.Error.WriteLine($"{args[0]}: not a drawable SVG");
    return 1;
}
foreach (var size in sizes)
{
    // Straight alpha, as PNG files carry it.
    using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
    }
    var dir = Path.Combine(args[1], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    using var file = File.Create(Path.Combine(dir, "smile-clinic.png"));
    bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
}
Console.WriteLine($"Icons {string.Join(", ", sizes)} px in {Path.Combine(args[1], "hicolor")}");
return 0;
