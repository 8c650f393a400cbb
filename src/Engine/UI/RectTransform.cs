using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// The size and pivot of an interface element. Its position is the object's local
/// position (x, y), measured from the parent's origin; there are no anchors. The rect in
/// local units spans -Pivot * Size to (1 - Pivot) * Size.
/// </summary>
public sealed class RectTransform : Component, IRectArea
{
    public float Width = 100f;
    public float Height = 100f;
    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 Size
    {
        get => new(Width, Height);
        set { Width = value.X; Height = value.Y; }
    }

    public Vector2 AnchoredPosition
    {
        get => new(SceneObject.LocalPosition.X, SceneObject.LocalPosition.Y);
        set => SceneObject.LocalPosition = new Vector3(value, SceneObject.LocalPosition.Z);
    }

    public RectF Rect => new(-Pivot.X * Width, -Pivot.Y * Height, Width, Height);
}
