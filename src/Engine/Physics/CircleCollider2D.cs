using System.Numerics;

namespace SmileClinic.Engine.Physics;

/// <summary>
/// A round area. Under uneven scale it stays a circle whose radius follows the larger
/// of the two axis scales: a little generous, never smaller than the drawn shape.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units.</summary>
    public float Radius = 0.5f;

    internal override WorldShape ComputeWorldShape()
    {
        var m = SceneObject.WorldMatrix;
        var scaleX = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var scaleY = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return WorldShape.Circle(ToWorld(m, Offset), MathF.Abs(Radius) * MathF.Max(scaleX, scaleY));
    }
}
