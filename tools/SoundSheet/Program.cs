/*
 * Loads the sounds through SoundLibrary, then writes and measures each clip once and keeps the
 * pair in rows. Both the picture and the printed table read from rows, so their figures and order
 * agree. DrawWave and DrawFrequencyMap each fill one panel of a row from the clip's samples; the
 * map runs Fft for each pixel column and colours the levels through Ramp. Log messages of warning
 * level or above go to the error stream without stopping the run or changing its exit code.
 */
using System.Globalization;
using SkiaSharp;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Services;

// Renders every sound and tune of a recipe folder to WAV files and draws one PNG with, per
// sound, its waveform, its frequency map, its length, peak and loudness, so the sounds can be
// reviewed by eye and compared. Prints the same figures as a table.
// Usage: SoundSheet <soundsDir> <outDir> [--png sheet.png]
var positional = new List<string>();
string? pngName = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--png") pngName = args[++i];
    else positional.Add(args[i]);
}
if (positional.Count < 2)
{
    Console.Error.WriteLine("usage: SoundSheet <soundsDir> <outDir> [--png sheet.png]");
    return 2;
}

var soundsDir = Path.GetFullPath(positional[0]);
var outDir = Path.GetFullPath(positional[1]);
Directory.CreateDirectory(outDir);
var log = new Log();
// The sink is attached before LoadFolder runs, so that what is logged during loading is there for
// the loop below to print.
var lines = new MemoryLogSink();
log.AddSink(lines);
var library = new SoundLibrary(log);
library.LoadFolder(soundsDir);
foreach (var (level, message) in lines.Lines)
    if (level >= LogLevel.Warning) Console.Error.WriteLine($"{level}: {message}");

var clips = library.Clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
// Stopping here also keeps rows from being empty further down, where Min and Max would throw.
if (clips.Count == 0)
{
    Console.Error.WriteLine($"no sounds under {soundsDir}");
    return 2;
}

var rows = new List<(AudioClip Clip, ClipMeasure Measure)>();
foreach (var clip in clips)
{
    File.WriteAllBytes(Path.Combine(outDir, clip.Name + ".wav"), WavEncoder.Encode(clip));
    rows.Add((clip, ClipMeasure.Of(clip)));
}

const int labelW = 300, waveW = 560, mapW = 560, rowH = 96, pad = 8, headerH = 34;
// Four pads: the left edge, one before each panel and the right edge, 1452 pixels in all. The
// panel positions in the drawing loop repeat this sum, so change them together.
var width = labelW + waveW + mapW + pad * 4;
var height = headerH + rows.Count * (rowH + pad) + pad;
using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
using var canvas = new SKCanvas(bitmap);
canvas.Clear(new SKColor(0xFF, 0xFB, 0xF3));
using var typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
using var font = new SKFont(typeface, 15);
using var small = new SKFont(typeface, 12);
using var ink = new SKPaint { Color = new SKColor(0x3B, 0x2F, 0x4A), IsAntialias = true };
using var warn = new SKPaint { Color = new SKColor(0xE2, 0x50, 0x4F), IsAntialias = true };
using var panel = new SKPaint { Color = new SKColor(0xEA, 0xF6, 0xFF) };
using var wave = new SKPaint { Color = new SKColor(0x4A, 0x8F, 0xC8), IsAntialias = false };
using var axis = new SKPaint { Color = new SKColor(0xB8, 0xC4, 0xD4) };

canvas.DrawText("sound", pad, 22, SKTextAlign.Left, font, ink);
canvas.DrawText("waveform (full scale = panel height)", labelW + pad * 2, 22, SKTextAlign.Left, font, ink);
canvas.DrawText("frequencies 0 - 11 kHz (log level)", labelW + waveW + pad * 3, 22, SKTextAlign.Left, font, ink);

for (var r = 0; r < rows.Count; r++)
{
    var (clip, m) = rows[r];
    var top = headerH + r * (rowH + pad);
    // Only changes the colour of the peak figure; the exit code stays 0.
    var clipping = m.Peak >= 0.999f;
    canvas.DrawText(clip.Name, pad, top + 20, SKTextAlign.Left, font, ink);
    canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"{m.Seconds:0.00} s"), pad, top + 42, SKTextAlign.Left, small, ink);
    canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"peak {m.PeakDb:0.0} dBFS"), pad, top + 60, SKTextAlign.Left, small, clipping ? warn : ink);
    canvas.DrawText(string.Create(CultureInfo.InvariantCulture, $"loudness {m.LoudnessDb:0.0} dBFS"), pad, top + 78, SKTextAlign.Left, small, ink);

    var waveRect = SKRect.Create(labelW + pad * 2, top, waveW, rowH);
    canvas.DrawRect(waveRect, panel);
    canvas.DrawLine(waveRect.Left, waveRect.MidY, waveRect.Right, waveRect.MidY, axis);
    DrawWave(canvas, clip.Samples, waveRect, wave);

    var mapRect = SKRect.Create(labelW + waveW + pad * 3, top, mapW, rowH);
    DrawFrequencyMap(canvas, clip, mapRect);
}

// A relative --png name lands in outDir, while a rooted path replaces outDir altogether.
var png = Path.Combine(outDir, pngName ?? "sounds.png");
using (var image = SKImage.FromBitmap(bitmap))
using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
using (var file = File.Create(png))
    data.SaveTo(file);

Console.WriteLine("| sound | length s | peak dBFS | loudness dBFS |");
Console.WriteLine("|---|---|---|---|");
foreach (var (clip, m) in rows)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {clip.Name} | {m.Seconds:0.00} | {m.PeakDb:0.0} | {m.LoudnessDb:0.0} |"));
var effects = rows.Select(r => r.Measure.LoudnessDb).ToList();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{rows.Count} sounds, loudness {effects.Min():0.0} .. {effects.Max():0.0} dBFS, highest peak {rows.Max(r => r.Measure.PeakDb):0.0} dBFS; sheet {png}"));
return 0;

// Per pixel column: the lowest and highest sample of its stretch of time.
static void DrawWave(SKCanvas canvas, float[] samples, SKRect rect, SKPaint paint)
{
    var columns = (int)rect.Width;
    // At least one sample per column. 56000 samples over 560 columns give 100 each, while a clip
    // of 300 samples fills 300 columns and leaves the rest of the panel blank.
    var per = Math.Max(1.0, samples.Length / (double)columns);
    for (var x = 0; x < columns; x++)
    {
        var from = (int)(x * per);
        if (from >= samples.Length) break;
        // This is the same expression as the next column's start, so neighbouring stretches
        // neither overlap nor leave a gap.
        var to = Math.Min(samples.Length, (int)((x + 1) * per));
        // Starting from zero ties each bar to the centre line: samples between 0.2 and 0.5 draw a
        // bar from 0 to 0.5.
        float lo = 0, hi = 0;
        for (var i = from; i < to; i++)
        {
            lo = MathF.Min(lo, samples[i]);
            hi = MathF.Max(hi, samples[i]);
        }
        var half = rect.Height / 2f;
        // Screen y grows downwards, hence the minus signs. The extra pixel keeps silence visible
        // as a thin line.
        canvas.DrawLine(rect.Left + x, rect.MidY - hi * half, rect.Left + x, rect.MidY - lo * half + 1, paint);
    }
}

// A short-time frequency analysis per pixel column (Hann window, 1024 points), level from -90 to 0 dB
// drawn from deep violet to gold.
static void DrawFrequencyMap(SKCanvas canvas, AudioClip clip, SKRect rect)
{
    // Must stay a power of two for Fft.
    const int n = 1024;
    var samples = clip.Samples;
    var columns = (int)rect.Width;
    var rowsPx = (int)rect.Height;
    // The bin at 11025 Hz: 256 at a sample rate of 44100. The cap at n / 2 leaves out the upper
    // bins, which only mirror the lower ones for real input.
    var maxBin = Math.Min(n / 2, (int)(11025.0 / clip.SampleRate * n));
    var re = new double[n];
    var im = new double[n];
    using var paint = new SKPaint();
    for (var x = 0; x < columns; x++)
    {
        var centre = (int)((x + 0.5) / columns * samples.Length);
        for (var i = 0; i < n; i++)
        {
            // The window is centred on the column's moment and reads as silence beyond either end
            // of the clip. Both arrays are refilled each time because Fft overwrites them.
            var s = centre - n / 2 + i;
            var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            re[i] = s >= 0 && s < samples.Length ? samples[s] * w : 0;
            im[i] = 0;
        }
        Fft(re, im);
        for (var y = 0; y < rowsPx; y++)
        {
            // The top pixel row is the highest frequency. With 96 rows and 256 bins the bottom row
            // covers bins 0 and 1 and the top row 253 to 255. Each row gets at least one bin and
            // shows its loudest, so a thin tone isn't averaged away.
            var bin0 = (int)((rowsPx - 1 - y) / (double)rowsPx * maxBin);
            var bin1 = Math.Max(bin0 + 1, (int)((rowsPx - y) / (double)rowsPx * maxBin));
            double mag = 0;
            for (var b = bin0; b < bin1 && b < n / 2; b++) mag = Math.Max(mag, Math.Sqrt(re[b] * re[b] + im[b] * im[b]));
            // A full-scale sine peaks near n / 4 after the Hann window, which makes it 0 dB. The
            // tiny addend keeps the logarithm finite for silence, at -180 dB, which the clamp
            // turns into 0.
            var db = 20 * Math.Log10(mag / (n / 4.0) + 1e-9);
            var k = (float)Math.Clamp((db + 90) / 90, 0, 1);
            paint.Color = Ramp(k);
            canvas.DrawPoint(rect.Left + x, rect.Top + y, paint);
        }
    }
}

// Expects k from 0 to 1, which the caller's clamp ensures; outside that a channel could leave the
// byte range. Both halves meet at 0.6, which is -36 dB on the map, and 0.3 is halfway between the
// first two colours.
static SKColor Ramp(float k)
{
    // Deep violet -> pink -> gold, the palette's outline, gum and success colours.
    (float R, float G, float B) a = (0x3B, 0x2F, 0x4A), b = (0xE0, 0x60, 0x7E), c = (0xFF, 0xD4, 0x47);
    var (p, q, t) = k < 0.6f ? (a, b, k / 0.6f) : (b, c, (k - 0.6f) / 0.4f);
    return new SKColor((byte)(p.R + (q.R - p.R) * t), (byte)(p.G + (q.G - p.G) * t), (byte)(p.B + (q.B - p.B) * t));
}

// In place, radix 2; n a power of two.
static void Fft(double[] re, double[] im)
{
    var n = re.Length;
    // Puts the values in bit-reversed order, which the passes below rely on. j counts along with i
    // but carries from the top bit down: for n = 8, i = 1 gives 4 and i = 3 gives 6. Testing i < j
    // swaps each pair once instead of swapping it back.
    for (int i = 1, j = 0; i < n; i++)
    {
        var bit = n >> 1;
        for (; (j & bit) != 0; bit >>= 1) j ^= bit;
        j ^= bit;
        if (i < j)
        {
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }
    }
    // Each pass joins neighbouring transforms of half the length, ten passes for 1024 points. The
    // result isn't divided by n, so callers scale it themselves.
    for (var len = 2; len <= n; len <<= 1)
    {
        var angle = -2 * Math.PI / len;
        for (var i = 0; i < n; i += len)
            for (var k = 0; k < len / 2; k++)
            {
                var (wr, wi) = (Math.Cos(angle * k), Math.Sin(angle * k));
                var (ur, ui) = (re[i + k], im[i + k]);
                // Both inputs are copied out before the writes below, which reuse the same slots.
                var (xr, xi) = (re[i + k + len / 2], im[i + k + len / 2]);
                var (vr, vi) = (xr * wr - xi * wi, xr * wi + xi * wr);
                re[i + k] = ur + vr; im[i + k] = ui + vi;
                re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
            }
    }
}
