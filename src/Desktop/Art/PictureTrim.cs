using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// The part of a picture that holds any pixel, as fractions of the whole picture (y down): only
/// that part goes on a page, and a sprite's quad shrinks to it, so transparent margins cost neither
/// texture memory nor upload time nor fill.
/// </summary>
internal readonly record struct PictureTrim(float X0, float Y0, float X1, float Y1)
{
    public static readonly PictureTrim Whole = new(0, 0, 1, 1);

    /// <summary>
    /// The picture without its fully transparent margins (premultiplied, so a transparent pixel
    /// is all zeros): <paramref name="pixels"/> itself when it has none, else a copy of the rest.
    /// A picture with nothing in it keeps one transparent pixel.
    /// </summary>
    public static Pixels Trim(Pixels pixels, out PictureTrim trim)
    {
        trim = Whole;
        int w = pixels.Width, h = pixels.Height;
        var all = pixels.Span;
        int top = -1, bottom = -1, left = w, right = -1;
        for (var y = 0; y < h; y++)
        {
            var row = all.Slice(y * w, w);
            var first = row.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(0u));
        }
        if (top < 0) (top, bottom, left, right) = (0, 0, 0, 0);
        int tw = right - left + 1, th = bottom - top + 1;
        if (tw == w && th == h) return pixels;
        trim = new PictureTrim(left / (float)w, top / (float)h, (right + 1) / (float)w, (bottom + 1) / (float)h);
        var cut = new Pixels(tw, th);
        var dst = cut.Span;
        for (var y = 0; y < th; y++) all.Slice((top + y) * w + left, tw).CopyTo(dst.Slice(y * tw, tw));
        return cut;
    }

    /// <summary>
    /// Where the part <paramref name="fx0"/>..<paramref name="fy1"/> of the whole picture (fractions,
    /// y down), drawn over <paramref name="rect"/> (local units, y up), shows what is on the page:
    /// the quad shrunk to the trimmed part and its texture coordinates within <paramref name="region"/>.
    /// False when none of the trimmed part is in it (nothing to draw).
    /// </summary>
    public bool Place(RectF rect, float fx0, float fy0, float fx1, float fy1, AtlasRegion region, out RectF quad, out AtlasRegion uv)
    {
        quad = default;
        uv = region;
        var ix0 = MathF.Max(fx0, X0);
        var iy0 = MathF.Max(fy0, Y0);
        var ix1 = MathF.Min(fx1, X1);
        var iy1 = MathF.Min(fy1, Y1);
        if (ix1 <= ix0 || iy1 <= iy0) return false;
        var unitsPerX = rect.Width / (fx1 - fx0);
        var unitsPerY = rect.Height / (fy1 - fy0);
        // Local y goes up, the fractions down: the picture's top is the rectangle's top.
        quad = new RectF(rect.X + (ix0 - fx0) * unitsPerX, rect.YMax - (iy1 - fy0) * unitsPerY, (ix1 - ix0) * unitsPerX, (iy1 - iy0) * unitsPerY);
        var du = (region.U1 - region.U0) / (X1 - X0);
        var dv = (region.V1 - region.V0) / (Y1 - Y0);
        uv = region with
        {
            U0 = region.U0 + (ix0 - X0) * du,
            V0 = region.V0 + (iy0 - Y0) * dv,
            U1 = region.U0 + (ix1 - X0) * du,
            V1 = region.V0 + (iy1 - Y0) * dv,
        };
        return true;
    }
}
