using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// A line or block of text laid out by the backend inside the object's RectTransform
/// (without one, around the object's origin). Font size is in canvas units.
/// </summary>
public sealed class Text : Core.Behaviour, IDrawable
{
    public string Value = "";
    public float FontSize = 32f;
    public Color Color = Color.Black;
    public TextAlignment Alignment = TextAlignment.Center;

    public void Draw(DrawContext ctx)
    {
        var alpha = Color.A * ctx.Opacity;
        if (string.IsNullOrEmpty(Value) || alpha <= 0f) return;

        ref var cmd = ref ctx.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Text = Value;
        cmd.FontSize = FontSize;
        cmd.Alignment = Alignment;
        cmd.Color = Color.WithAlpha(alpha);
        cmd.LocalRect = SceneObject.GetComponent<RectTransform>()?.Rect ?? default;
    }
}
