using Raylib_cs;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Rendering;

/// <summary>
/// Fills the letterbox bars beside (or above and below) the 9:16 picture with a calm pattern
/// in the game's palette: a soft sky tone with a lattice of pale dots, big and small in
/// turn, anchored to the picture's edges so it sits still while the window is resized.
/// Drawn with Raylib's shape batch before the picture; the picture's scissor keeps the two
/// apart. Expects the premultiplied blend mode the renderer draws in.
/// </summary>
internal static class LetterboxPattern
{
    private const float Spacing = 46f;
    private static readonly Color Base = new(214, 228, 244, 255);
    // Premultiplied white at about half strength, and a fainter violet.
    private static readonly Color Dot = new(150, 150, 150, 150);
    private static readonly Color SmallDot = new(120, 105, 140, 140);

    public static void Draw(RectF viewport, int width, int height, float pixelsPerUnit)
    {
        if (viewport.X <= 0f && viewport.Y <= 0f && viewport.XMax >= width && viewport.YMax >= height) return;
        var spacing = MathF.Max(24f, Spacing * MathF.Sqrt(MathF.Max(pixelsPerUnit, 0.25f)));
        if (viewport.X > 0f) Fill(0, 0, viewport.X, height, viewport.X, viewport.Y, spacing, mirror: true);
        if (viewport.XMax < width) Fill(viewport.XMax, 0, width - viewport.XMax, height, viewport.XMax, viewport.Y, spacing, mirror: false);
        if (viewport.Y > 0f) Fill(0, 0, width, viewport.Y, viewport.X, viewport.Y, spacing, mirror: true);
        if (viewport.YMax < height) Fill(0, viewport.YMax, width, height - viewport.YMax, viewport.X, viewport.YMax, spacing, mirror: false);
    }

    private static void Fill(float x, float y, float w, float h, float anchorX, float anchorY, float spacing, bool mirror)
    {
        Raylib.DrawRectangle((int)x, (int)y, (int)MathF.Ceiling(w), (int)MathF.Ceiling(h), Base);
        var big = spacing * 0.16f;
        var small = spacing * 0.08f;
        // The lattice starts at the picture's edge and runs outwards, so both bars mirror each other.
        var startRow = (int)MathF.Floor((y - anchorY) / spacing) - 1;
        var endRow = (int)MathF.Ceiling((y + h - anchorY) / spacing) + 1;
        for (var row = startRow; row <= endRow; row++)
        {
            var cy = anchorY + row * spacing;
            var shift = (row & 1) == 0 ? 0.5f : 0f;
            for (var col = 0; ; col++)
            {
                var offset = (col + shift) * spacing;
                var cx = mirror ? anchorX - offset : anchorX + offset;
                if (mirror ? cx < x - spacing : cx > x + w + spacing) break;
                var isBig = ((row + col) & 1) == 0;
                var r = isBig ? big : small;
                // Whole dots only, inside the bar: none may reach into the picture.
                if (cx - r < x || cx + r > x + w || cy - r < y || cy + r > y + h) continue;
                Raylib.DrawCircleV(new System.Numerics.Vector2(cx, cy), r, isBig ? Dot : SmallDot);
            }
        }
    }
}
