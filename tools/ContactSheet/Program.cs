/*
 * Collects the file list first, because the grid and the one shared bitmap are sized from its
 * count, then draws one cell per file. A file that can't be read or drawn becomes a red cell and
 * an entry in failures, and the loop goes on to the next. Each picture that draws is also passed
 * to Spills, which renders it again on a small bitmap of its own. The PNG is written even when
 * some files failed. The exit code is 2 for bad usage or an empty list, 1 if a file failed and 0
 * otherwise; spills are only printed.
 */
using SkiaSharp;
using Svg.Skia;

// Renders every SVG under an art folder into one labelled PNG grid, so new art can be
// checked at a glance. Usage: ContactSheet <artDir> <out.png> [--cell N] [--cols N] [--only sub/folder]
var positional = new List<string>();
var cell = 160;
var cols = 0;
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--cell": cell = int.Parse(args[++i]); break;
        case "--cols": cols = int.Parse(args[++i]); break;
        case "--only": only = args[++i].Trim('/'); break;
        default: positional.Add(args[i]); break;
    }
}

if (positional.Count < 2)
{
    Console.Error.WriteLine("usage: ContactSheet <artDir> <out.png> [--cell N] [--cols N] [--only folder]");
    return 2;
}

var artDir = Path.GetFullPath(positional[0]);
var outPath = Path.GetFullPath(positional[1]);
// Names are paths relative to artDir with forward slashes and the four characters of ".svg" cut
// off, so --only and the labels read the same on each platform. The added slash in the filter
// keeps "ui" from also matching "ui2/x". Ordinal order gives the same layout on each run.
var files = Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories)
    .Select(f => (Full: f, Name: Path.GetRelativePath(artDir, f).Replace('\\', '/')[..^4]))
    .Where(f => only is null || f.Name.StartsWith(only + "/", StringComparison.Ordinal))
    .OrderBy(f => f.Name, StringComparer.Ordinal)
    .ToList();

if (files.Count == 0)
{
    Console.Error.WriteLine($"no SVG files under {artDir}");
    return 2;
}

// Zero or less means choose automatically. Ten files give ceil(sqrt(14)) = 4 columns, and the
// rounded-up division below then gives 3 rows.
if (cols <= 0)
    cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(files.Count * 1.4)));
var rows = (files.Count + cols - 1) / cols;
const int pad = 8;
// With the default cell of 160 the label strip is 17 high, so a grid step is 176 across and 193
// down.
var labelHeight = Math.Max(16, cell / 9);
var cellW = cell + pad * 2;
var cellH = cell + pad * 2 + labelHeight;

using var bitmap = new SKBitmap(new SKImageInfo(cols * cellW, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul));
using var canvas = new SKCanvas(bitmap);
canvas.Clear(SKColors.White);

using var typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
using var font = new SKFont(typeface, labelHeight * 0.62f);
using var labelPaint = new SKPaint { Color = new SKColor(0x3B, 0x2F, 0x4A), IsAntialias = true };
using var checkA = new SKPaint { Color = new SKColor(0xF2, 0xF2, 0xF2) };
using var checkB = new SKPaint { Color = new SKColor(0xDD, 0xDD, 0xDD) };
using var failPaint = new SKPaint { Color = new SKColor(0xE0, 0x30, 0x30) };
using var framePaint = new SKPaint { Color = new SKColor(0x99, 0x99, 0xAA), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };

var failures = new List<string>();
var spills = new List<string>();
for (var index = 0; index < files.Count; index++)
{
    var (full, name) = files[index];
    // The remainder picks the column and the quotient the row. With 4 columns and the default
    // cell, index 5 is column 1 of row 1, so x0 is 184 and y0 is 201.
    var x0 = index % cols * cellW + pad;
    var y0 = index / cols * cellH + pad;
    var area = new SKRect(x0, y0, x0 + cell, y0 + cell);

    var sizeText = "";
    string? error = null;
    try
    {
        using var svg = new SKSvg();
        svg.FromSvg(File.ReadAllText(full));
        var picture = svg.Picture ?? throw new InvalidDataException("no picture");
        var bounds = picture.CullRect;
        // An empty size would make the scale below divide by zero, so it is thrown into the same
        // failure path as an unreadable file.
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new InvalidDataException("empty size");
        sizeText = $" {bounds.Width:0}x{bounds.Height:0}";

        DrawChecker(canvas, area, checkA, checkB);
        // The smaller ratio fits the whole picture in the square without distortion. At cell 160 a
        // 200x100 picture gets 0.8 and becomes 160x80, centred vertically.
        var scale = Math.Min(cell / bounds.Width, cell / bounds.Height);
        var left = area.MidX - bounds.Width * scale / 2;
        var top = area.MidY - bounds.Height * scale / 2;
        canvas.Save();
        // The game rasterises each sprite at its own size, so anything outside the box is lost:
        // clip the same way here and report the spill separately.
        canvas.ClipRect(new SKRect(left, top, left + bounds.Width * scale, top + bounds.Height * scale));
        // The transform added last acts on the picture first: its bounds move to the origin, are
        // scaled, then move to left and top. Swapping these calls would misplace pictures whose
        // bounds don't start at zero.
        canvas.Translate(left, top);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Restore();
        if (Spills(picture, bounds))
            spills.Add(name);
    }
    catch (Exception e)
    {
        error = e.Message;
    }

    if (error is not null)
    {
        canvas.DrawRect(area, failPaint);
        failures.Add(name);
        Console.Error.WriteLine($"FAILED {name}: {error}");
    }

    canvas.DrawRect(area, framePaint);
    var label = name + sizeText;
    // Trims from the end, so the size text goes before the name. The limit of cell + pad stops the
    // label short of the next cell's.
    while (label.Length > 4 && font.MeasureText(label) > cell + pad)
        label = label[..^2];
    canvas.DrawText(label, x0, y0 + cell + labelHeight * 0.8f, SKTextAlign.Left, font, labelPaint);
}

Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
using (var image = SKImage.FromBitmap(bitmap))
using (var data = image.Encode(SKEncodedImageFormat.Png, 90))
using (var stream = File.Create(outPath))
    data.SaveTo(stream);

foreach (var name in spills)
    Console.WriteLine($"spills outside its box: {name}");
Console.WriteLine($"{files.Count} files, {failures.Count} failures, {spills.Count} spilling -> {outPath}");
return failures.Count == 0 ? 0 : 1;

// Draws the picture small with a margin around its box and looks for paint in the margin.
static bool Spills(SKPicture picture, SKRect bounds)
{
    // Sizes in probe pixels. Only paint landing within the 16 pixels around the box can be seen,
    // as the bitmap ends there.
    const int size = 128;
    const int margin = 16;
    // The longer side becomes 128 whatever the art's own size, so a 256x128 picture is probed at
    // 128x64 on a 160x96 bitmap.
    var scale = size / Math.Max(bounds.Width, bounds.Height);
    var w = (int)Math.Ceiling(bounds.Width * scale);
    var h = (int)Math.Ceiling(bounds.Height * scale);
    using var probe = new SKBitmap(new SKImageInfo(w + margin * 2, h + margin * 2, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var c = new SKCanvas(probe))
    {
        c.Clear(SKColors.Transparent);
        c.Translate(margin, margin);
        c.Scale(scale);
        c.Translate(-bounds.Left, -bounds.Top);
        c.DrawPicture(picture);
    }

    for (var y = 0; y < probe.Height; y++)
        for (var x = 0; x < probe.Width; x++)
        {
            // The box covers margin to margin + w - 1. One more pixel on each side counts as
            // inside, and the alpha limit of 40 out of 255 ignores faint edges, so smoothing along
            // the border isn't reported.
            var inside = x >= margin - 1 && x <= margin + w && y >= margin - 1 && y <= margin + h;
            if (!inside && probe.GetPixel(x, y).Alpha > 40)
                return true;
        }
    return false;
}

// Squares are counted from the area's own corner, so each cell starts with the same shade. The
// clip cuts the last ones: at 160 the fourteenth square is only 4 pixels wide.
static void DrawChecker(SKCanvas canvas, SKRect area, SKPaint a, SKPaint b)
{
    const int square = 12;
    canvas.Save();
    canvas.ClipRect(area);
    for (var y = area.Top; y < area.Bottom; y += square)
        for (var x = area.Left; x < area.Right; x += square)
        {
            var odd = ((int)((x - area.Left) / square) + (int)((y - area.Top) / square)) % 2 == 1;
            canvas.DrawRect(x, y, square, square, odd ? b : a);
        }
    canvas.Restore();
}
