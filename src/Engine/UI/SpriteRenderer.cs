using System.Numerics;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// A sprite in the world at its native size in the object's local units, around the
/// sprite's pivot. Flipping mirrors it about the object's origin, as characters turning round expect.
/// </summary>
public sealed class SpriteRenderer : Core.Behaviour, IDrawable, Animation.IColorTarget, Animation.ISpriteTarget
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    // Animation curves tint and swap the picture through these.
    Color Animation.IColorTarget.Color { get => Color; set => Color = value; }

    string? Animation.ISpriteTarget.SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = Sprite.Swap(Runtime, value, Sprite);
    }

    public void Draw(DrawContext ctx)
    {
        var sprite = Sprite;
        var alpha = Color.A * ctx.Opacity;
        if (sprite is null || alpha <= 0f) return;

        ref var cmd = ref ctx.Add();
        cmd.Kind = DrawKind.Sprite;
        cmd.Sprite = sprite;
        cmd.Color = Color.WithAlpha(alpha);
        cmd.LocalRect = new RectF(-sprite.Pivot.X * sprite.Width, -sprite.Pivot.Y * sprite.Height, sprite.Width, sprite.Height);
        if (FlipX || FlipY)
            cmd.Transform = Matrix3x2.CreateScale(FlipX ? -1f : 1f, FlipY ? -1f : 1f) * ctx.ObjectToScreen;
    }
}
