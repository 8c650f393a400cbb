/*
 * Turns one-line calls on a scene object into tweens held by its runtime's TweenSystem. Each
 * starting method looks up that system, then calls To for an absolute target or By for a relative
 * change, passing the property and the axes to drive. The returned tween is already in the
 * system's list, so callers keep it only to configure or cancel it. No state is kept here; the
 * system advances its tweens once per frame.
 */
using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tweening;

/// <summary>
/// Tweens started from the object they move. Every method takes a duration in seconds;
/// call <see cref="Tween.SetSpeed"/> on the result to run at a speed instead. The
/// two-component overloads leave z alone.
/// </summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this SceneObject o, Vector3 world, float duration) => Tweens(o).To(o, TweenProperty.Position, world, duration);
    /// <summary>
    /// The axes mask, not the zero that Xy puts in z, is what keeps z as it is. Without
    /// TweenAxes.XY the object would also be driven to z = 0.
    /// </summary>
    public static Tween MoveTo(this SceneObject o, Vector2 world, float duration) => Tweens(o).To(o, TweenProperty.Position, Xy(world), duration, TweenAxes.XY);
    public static Tween MoveLocalTo(this SceneObject o, Vector3 local, float duration) => Tweens(o).To(o, TweenProperty.LocalPosition, local, duration);
    public static Tween MoveLocalTo(this SceneObject o, Vector2 local, float duration) => Tweens(o).To(o, TweenProperty.LocalPosition, Xy(local), duration, TweenAxes.XY);

    /// <summary>
    /// Builds and registers the MoveTo tween first, then calls From on that same tween, so the
    /// system lookup and the axes are those of the matching MoveTo overload.
    /// </summary>
    public static Tween MoveFrom(this SceneObject o, Vector3 world, float duration) => o.MoveTo(world, duration).From();
    public static Tween MoveFrom(this SceneObject o, Vector2 world, float duration) => o.MoveTo(world, duration).From();
    public static Tween MoveLocalFrom(this SceneObject o, Vector3 local, float duration) => o.MoveLocalTo(local, duration).From();
    public static Tween MoveLocalFrom(this SceneObject o, Vector2 local, float duration) => o.MoveLocalTo(local, duration).From();

    /// <summary>
    /// The zeros only fill the vector: TweenAxes.X limits the tween to x, so y and z stay free for
    /// other tweens.
    /// </summary>
    public static Tween MoveX(this SceneObject o, float x, float duration) => Tweens(o).To(o, TweenProperty.Position, new Vector3(x, 0, 0), duration, TweenAxes.X);
    public static Tween MoveY(this SceneObject o, float y, float duration) => Tweens(o).To(o, TweenProperty.Position, new Vector3(0, y, 0), duration, TweenAxes.Y);
    public static Tween MoveLocalX(this SceneObject o, float x, float duration) => Tweens(o).To(o, TweenProperty.LocalPosition, new Vector3(x, 0, 0), duration, TweenAxes.X);
    public static Tween MoveLocalY(this SceneObject o, float y, float duration) => Tweens(o).To(o, TweenProperty.LocalPosition, new Vector3(0, y, 0), duration, TweenAxes.Y);

    /// <summary>
    /// Turns the local z angle to <paramref name="degrees"/>, straight from the current value
    /// (no shortest-way wrapping: 0 to 270 turns 270 degrees, as the content expects).
    /// </summary>
    public static Tween RotateTo(this SceneObject o, float degrees, float duration) => Tweens(o).To(o, TweenProperty.LocalRotation, new Vector3(0, 0, degrees), duration, TweenAxes.Z);
    /// <summary>
    /// Drives x, y and z together, so (0, 0, 90) also takes x and y to 0, unlike the single-angle
    /// overload.
    /// </summary>
    public static Tween RotateTo(this SceneObject o, Vector3 eulerDegrees, float duration) => Tweens(o).To(o, TweenProperty.LocalRotation, eulerDegrees, duration);

    /// <summary>Turns the object until its world z angle is <paramref name="degrees"/>.</summary>
    public static Tween RotateToWorld(this SceneObject o, float degrees, float duration) => Tweens(o).To(o, TweenProperty.WorldRotation, new Vector3(0, 0, degrees), duration, TweenAxes.Z);

    /// <summary>
    /// The change counts from the angle held when the tween starts: from 30, RotateBy 90 ends at
    /// 120, where RotateTo 90 ends at 90.
    /// </summary>
    public static Tween RotateBy(this SceneObject o, float degrees, float duration) => Tweens(o).By(o, TweenProperty.LocalRotation, new Vector3(0, 0, degrees), duration, TweenAxes.Z);
    public static Tween RotateBy(this SceneObject o, Vector3 eulerDegrees, float duration) => Tweens(o).By(o, TweenProperty.LocalRotation, eulerDegrees, duration);

    public static Tween ScaleTo(this SceneObject o, Vector3 scale, float duration) => Tweens(o).To(o, TweenProperty.LocalScale, scale, duration);
    public static Tween ScaleTo(this SceneObject o, Vector2 scale, float duration) => Tweens(o).To(o, TweenProperty.LocalScale, Xy(scale), duration, TweenAxes.XY);
    /// <summary>
    /// Includes z: 2 targets (2, 2, 2), while the Vector2 overload leaves z unchanged.
    /// </summary>
    public static Tween ScaleTo(this SceneObject o, float uniform, float duration) => Tweens(o).To(o, TweenProperty.LocalScale, new Vector3(uniform), duration);

    /// <summary>
    /// Matches tweens by owner reference, so those owned by child objects keep running.
    /// </summary>
    public static void CancelTweens(this SceneObject o) => Tweens(o).CancelAll(o);

    private static Vector3 Xy(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>
    /// Prefers the object's own runtime and falls back to the current one, so an object without a
    /// runtime can still be tweened. With neither, it throws before any tween is made.
    /// </summary>
    private static TweenSystem Tweens(SceneObject o) =>
        (o.Runtime ?? Runtime.CurrentOrNull ?? throw new InvalidOperationException($"'{o.Path}' is not part of a running engine")).Tweens;
}
