/*
 * Decodes screenshot files and compares or prints single pixel colours for the window tests.
 */
using SkiaSharp;

namespace SmileClinic.EndToEnd.Support;

/// <summary>Reads back screenshots for pixel checks.</summary>
public static class Pixels
{
    public static SKBitmap Load(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidOperationException($"{path} is not a picture");

    /// <summary>
    /// Each channel is checked separately with an inclusive limit, so 230 at tolerance 12 accepts
    /// 218 to 242; alpha is ignored.
    /// </summary>
    public static bool Near(SKColor actual, (int R, int G, int B) expected, int tolerance = 12) =>
        Math.Abs(actual.Red - expected.R) <= tolerance &&
        Math.Abs(actual.Green - expected.G) <= tolerance &&
        Math.Abs(actual.Blue - expected.B) <= tolerance;

    public static string Describe(SKColor c) => $"({c.Red}, {c.Green}, {c.Blue})";
}
