using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// The 2D maps between an object's local units and screen pixels (y up) that drawing,
/// hit testing and dragging all share, so a picture and its hit rect can never disagree.
/// </summary>
public static class ScreenSpace
{
    /// <summary>The x, y part of a world matrix (row-vector convention).</summary>
    public static Matrix3x2 World2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    public static Matrix3x2 ObjectToScreen(SceneObject obj, in Matrix3x2 worldToScreen) => World2D(obj.WorldMatrix) * worldToScreen;

    /// <summary>A screen point in the object's local units; false when the object is squashed flat.</summary>
    public static bool TryScreenToLocal(SceneObject obj, in Matrix3x2 worldToScreen, Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ObjectToScreen(obj, worldToScreen), out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>The axis-aligned box around a local rect after the map.</summary>
    public static RectF Bounds(RectF local, in Matrix3x2 map)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), map);
        var b = Vector2.Transform(new Vector2(local.XMax, local.Y), map);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), map);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), map);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
