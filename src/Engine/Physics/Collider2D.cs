using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Physics;

/// <summary>
/// A 2D trigger area on an object. It takes part in overlap detection while it is
/// enabled and its object is active; the shape is evaluated in world space with the
/// object's full transform, so a rotated or stretched parent moves and bends it.
/// </summary>
public abstract class Collider2D : Behaviour, IPointerHitArea
{
    /// <summary>Centre of the shape in the object's local units.</summary>
    public Vector2 Offset;

    /// <summary>Overlaps are reported for pairs where at least one side is a trigger.</summary>
    public bool IsTrigger = true;

    [RuntimeState] internal Physics2D? RegisteredWith;
    [RuntimeState] internal bool Listed;

    // Bumped every time the area leaves the simulation, so a contact recorded before a
    // disable / enable flicker is known to be over even if both ends overlap again.
    [RuntimeState] internal int Epoch;

    internal bool IsRegistered => RegisteredWith is not null;

    // Trigger areas are also what the player touches on the patient and the tools.
    bool IPointerHitArea.IsHitEnabled => IsActiveAndEnabled;
    bool IPointerHitArea.ContainsPointer(Vector2 world, Vector2 screen, in Matrix3x2 worldToScreen) => OverlapPoint(world);

    // Sealed so that registration cannot be skipped by an override that forgets base.
    protected internal sealed override void OnEnable() => Runtime?.Physics.Register(this);
    protected internal sealed override void OnDisable() => RegisteredWith?.Unregister(this);

    /// <summary>Axis-aligned world box around the shape as it is now.</summary>
    public RectF WorldBounds
    {
        get
        {
            var s = ComputeWorldShape();
            return new RectF(s.MinX, s.MinY, s.MaxX - s.MinX, s.MaxY - s.MinY);
        }
    }

    /// <summary>Whether a world point lies in this area (edges included); always false while the area is off.</summary>
    public bool OverlapPoint(Vector2 world) => IsActiveAndEnabled && ComputeWorldShape().Contains(world);

    /// <summary>Whether this area and another overlap now, whatever their trigger flags.</summary>
    public bool Overlaps(Collider2D other) =>
        IsActiveAndEnabled && other.IsActiveAndEnabled && WorldShape.Overlaps(ComputeWorldShape(), other.ComputeWorldShape());

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>Local to world in the plane, through the object's world matrix (row-vector convention).</summary>
    internal static Vector2 ToWorld(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
}
