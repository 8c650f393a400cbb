using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Transparent margins stay off the pages, and a trimmed picture draws exactly where the whole one did.</summary>
public sealed class PictureTrimTests
{
    private const uint Ink = 0xFF3050A0;

    private static Pixels With(int width, int height, params (int X, int Y)[] marks)
    {
        var pixels = new Pixels(width, height);
        foreach (var (x, y) in marks) pixels.Span[y * width + x] = Ink;
        return pixels;
    }

    private static PictureTrim Of(float[] f) => new(f[0], f[1], f[2], f[3]);

    public static TheoryData<string, (int X, int Y)[], int, int, float[]> Pictures => new()
    {
        { "ink in every corner", [(0, 0), (9, 0), (0, 7), (9, 7)], 10, 8, [0, 0, 1, 1] },
        { "a margin on every side", [(2, 1), (6, 5)], 5, 5, [0.2f, 0.125f, 0.7f, 0.75f] },
        { "one pixel at the last corner", [(9, 7)], 1, 1, [0.9f, 0.875f, 1f, 1f] },
        { "nothing at all", [], 1, 1, [0, 0, 0.1f, 0.125f] },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Only_the_part_with_pixels_is_kept(string name, (int X, int Y)[] marks, int width, int height, float[] expectedTrim)
    {
        var expected = Of(expectedTrim);
        using var whole = With(10, 8, marks);
        var cut = PictureTrim.Trim(whole, out var trim);
        try
        {
            Assert.True((width, height, expected) == (cut.Width, cut.Height, trim), $"{name}: {cut.Width} x {cut.Height}, {trim}");
            Assert.Equal(expected == PictureTrim.Whole, ReferenceEquals(cut, whole));
            // Every mark is in the cut, at its place relative to the trimmed corner.
            foreach (var (x, y) in marks)
                Assert.Equal(Ink, cut.Span[(y - (int)MathF.Round(trim.Y0 * 8)) * width + x - (int)MathF.Round(trim.X0 * 10)]);
            Assert.Equal(marks.Length, cut.Span.Count(Ink));
        }
        finally
        {
            if (!ReferenceEquals(cut, whole)) cut.Dispose();
        }
    }

    private static readonly RectF Rect = new(-50, -40, 100, 80);
    private static readonly AtlasRegion OnPage = new(2, 0.25f, 0.5f, 0.75f, 1f);

    // Each case: the trimmed part, the part of the picture drawn (x0, y0, x1, y1), the quad and its texture coordinates.
    public static TheoryData<string, float[], float[], float[], float[]> Draws => new()
    {
        // The right half holds the pixels; the whole picture is drawn: the quad is the right half.
        { "whole picture", [0.5f, 0, 1, 1], [0, 0, 1, 1], [0, -40, 50, 80], [0.25f, 0.5f, 0.75f, 1f] },
        // The top quarter holds them: local y goes up, so that is the rectangle's top.
        { "top quarter", [0, 0, 1, 0.25f], [0, 0, 1, 1], [-50, 20, 100, 20], [0.25f, 0.5f, 0.75f, 1f] },
        // A bar filled to three quarters (its rectangle is that much of the whole one) shows half
        // of the trimmed right half, in the last third of its rectangle.
        { "filled to three quarters", [0.5f, 0, 1, 1], [0, 0, 0.75f, 1], [50f / 3, -40, 100f / 3, 80], [0.25f, 0.5f, 0.5f, 1f] },
        // A cut-out of the lower half of a sheet whose pixels are in its middle band.
        { "cut-out of a sheet", [0, 0.25f, 1, 0.75f], [0, 0.5f, 1, 1], [-50, 0, 100, 40], [0.25f, 0.75f, 0.75f, 1f] },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_trimmed_picture_draws_its_pixels_where_the_whole_one_had_them(string name, float[] trim, float[] part, float[] quad, float[] uv)
    {
        Assert.True(Of(trim).Place(Rect, part[0], part[1], part[2], part[3], OnPage, out var q, out var r), name);
        Assert.Equal(quad, new[] { q.X, q.Y, q.Width, q.Height }, new Near());
        Assert.Equal((2, uv), (r.Page, new[] { r.U0, r.V0, r.U1, r.V1 }), new NearPage());
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // a bar filled to half, the pixels in the right half
    [InlineData(0f, 0f)]     // filled to nothing
    public void A_part_without_pixels_draws_nothing(float fx0, float fx1) =>
        Assert.False(new PictureTrim(0.5f, 0, 1, 1).Place(Rect, fx0, 0, fx1, 1, OnPage, out _, out _));

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }

    private sealed class NearPage : IEqualityComparer<(int, float[])>
    {
        public bool Equals((int, float[]) a, (int, float[]) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2, new Near());
        public int GetHashCode((int, float[]) p) => p.Item1;
    }
}
