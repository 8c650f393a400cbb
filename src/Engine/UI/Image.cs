using System.Numerics;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// An interface picture. With a RectTransform the sprite is stretched to the rect (or fitted
/// inside it, centred, when <see cref="PreserveAspect"/>); without one it is drawn at its
/// native size around the sprite's pivot. No sprite draws a plain rect in <see cref="Color"/>.
/// <see cref="FillAmount"/> below 1 shows only the left part of the picture (progress bars).
/// A raycast target takes presses over its whole rect, however it is filled or tinted.
/// </summary>
public sealed class Image : Core.Behaviour, IDrawable, Animation.IColorTarget, Animation.ISpriteTarget, Input.IPointerHitArea
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    // Animation curves tint and swap the picture through these.
    Color Animation.IColorTarget.Color { get => Color; set => Color = value; }

    string? Animation.ISpriteTarget.SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = Sprite.Swap(Runtime, value, Sprite);
    }
    public bool RaycastTarget = true;

    bool Input.IPointerHitArea.IsHitEnabled => RaycastTarget && Enabled;

    // The whole rect takes the press, however the picture is filled or tinted.
    bool Input.IPointerHitArea.ContainsPointer(Vector2 world, Vector2 screen, in Matrix3x2 worldToScreen)
    {
        var rect = LocalRect;
        return rect.Width > 0 && rect.Height > 0 && ScreenSpace.TryScreenToLocal(SceneObject, worldToScreen, screen, out var local) && rect.Contains(local);
    }
    public bool PreserveAspect;
    public float FillAmount = 1f;

    /// <summary>The area the picture covers at full fill, in the object's local units.</summary>
    public RectF LocalRect
    {
        get
        {
            var rt = SceneObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                if (Sprite is null) return default;
                return new RectF(-Sprite.Pivot.X * Sprite.Width, -Sprite.Pivot.Y * Sprite.Height, Sprite.Width, Sprite.Height);
            }
            var rect = rt.Rect;
            if (!PreserveAspect || Sprite is null || Sprite.Width <= 0 || Sprite.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
                return rect;
            var scale = MathF.Min(rect.Width / Sprite.Width, rect.Height / Sprite.Height);
            var size = new Vector2(Sprite.Width * scale, Sprite.Height * scale);
            var c = rect.Center;
            return new RectF(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    public void Draw(DrawContext ctx)
    {
        var fill = Mathx.Clamp01(FillAmount);
        var color = Color;
        var alpha = color.A * ctx.Opacity;
        if (fill <= 0f || alpha <= 0f) return;
        var rect = LocalRect;
        if (rect.Width <= 0 || rect.Height <= 0) return;

        ref var cmd = ref ctx.Add();
        cmd.Kind = Sprite is null ? DrawKind.SolidRect : DrawKind.Sprite;
        cmd.Sprite = Sprite;
        cmd.Color = color.WithAlpha(alpha);
        cmd.LocalRect = rect with { Width = rect.Width * fill };
        cmd.Source = new RectF(0, 0, fill, 1);
    }
}
