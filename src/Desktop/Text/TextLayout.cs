using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Text;

/// <summary>
/// Places the glyphs of a text run inside its rectangle, in local units (y up), for
/// one pixel size. Lines break at '\n' only; the game's labels are short.
/// </summary>
internal sealed class TextLayout
{
    private readonly GlyphAtlas _atlas;
    private readonly List<(Glyph Glyph, float X, float Baseline)> _placed = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();

    public TextLayout(GlyphAtlas atlas) => _atlas = atlas;

    public IReadOnlyList<(Glyph Glyph, float X, float Baseline)> Placed => _placed;

    /// <summary>Local units per glyph pixel of the last layout.</summary>
    public float UnitsPerPixel { get; private set; }

    /// <summary>Glyphs rendered at <paramref name="px"/> pixels are scaled so the text is exactly fontSize units tall.</summary>
    public void Layout(string text, float fontSize, int px, RectF rect, TextAlignment alignment)
    {
        _placed.Clear();
        _lines.Clear();
        var toLocal = fontSize / px;
        UnitsPerPixel = toLocal;
        var (ascentPx, lineHeightPx) = _atlas.Metrics(px);
        var ascent = ascentPx * toLocal;
        var lineHeight = lineHeightPx * toLocal;

        var start = 0;
        float width = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                _lines.Add((start, i, width));
                start = i + 1;
                width = 0;
                continue;
            }
            var code = char.IsHighSurrogate(c) && i + 1 < text.Length ? char.ConvertToUtf32(c, text[++i]) : c;
            width += _atlas.Get(px, code).Advance * toLocal;
        }
        _lines.Add((start, text.Length, width));

        var blockHeight = lineHeight * _lines.Count;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.YMax,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + blockHeight,
            _ => rect.Y + rect.Height / 2f + blockHeight / 2f,
        };
        var baseline = top - ascent;
        foreach (var (s, e, w) in _lines)
        {
            float x = alignment switch
            {
                TextAlignment.Left or TextAlignment.TopLeft or TextAlignment.BottomLeft => rect.X,
                TextAlignment.Right or TextAlignment.TopRight or TextAlignment.BottomRight => rect.XMax - w,
                _ => rect.X + (rect.Width - w) / 2f,
            };
            for (var i = s; i < e; i++)
            {
                var c = text[i];
                var code = char.IsHighSurrogate(c) && i + 1 < e ? char.ConvertToUtf32(c, text[++i]) : c;
                var g = _atlas.Get(px, code);
                if (g.Width > 0) _placed.Add((g, x, baseline));
                x += g.Advance * toLocal;
            }
            baseline -= lineHeight;
        }
    }
}
