using System.Numerics;

namespace SmileClinic.Engine.Physics;

/// <summary>A rectangular area; under a rotated, unevenly scaled parent it becomes a parallelogram.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size = Vector2.One;

    internal override WorldShape ComputeWorldShape()
    {
        var m = SceneObject.WorldMatrix;
        var h = Size * 0.5f;
        return WorldShape.Box(
            ToWorld(m, Offset + new Vector2(-h.X, -h.Y)),
            ToWorld(m, Offset + new Vector2(h.X, -h.Y)),
            ToWorld(m, Offset + new Vector2(h.X, h.Y)),
            ToWorld(m, Offset + new Vector2(-h.X, h.Y)));
    }
}
