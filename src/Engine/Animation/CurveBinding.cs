/*
 * Writes one curve's value at a given time to its bound target. Apply splits on the property:
 * discrete ones are written only when the key changes, the others are evaluated and written on
 * every call. Cursor and LastKey carry progress between calls, so Apply must run on the stored
 * array element; on a copy of the struct that progress is lost.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// A curve's target resolved to an object and component once, with the key cursor that
/// makes evaluation a step or two per frame. Lives in an array owned by the bound state.
/// </summary>
internal struct CurveBinding
{
    public SceneObject? Target;
    public IColorTarget? Color;
    public ISpriteTarget? Sprite;
    public Behaviour? Behaviour;
    public IGroupAlphaTarget? Group;
    public int Cursor;
    /// <summary>
    /// Must start at a value that is no key index: left at 0, key 0 would count as already written
    /// and be skipped.
    /// </summary>
    public int LastKey;

    public bool IsStale => Target is null || Target.IsDestroyed;

    public void Apply(AnimationCurve curve, float time)
    {
        var target = Target;
        if (target is null || target.IsDestroyed) return;
        var p = curve.Property;
        if (p.IsDiscrete())
        {
            var key = curve.FindKey(time, ref Cursor);
            // Discrete keys are written when they change, so game code may override them between keys.
            if (key == LastKey) return;
            // Recorded before the write, so a key whose component is null is not tried again on
            // the next call.
            LastKey = key;
            var k = curve.Keys[key];
            switch (p)
            {
                case AnimatedProperty.Active: target.SetActive(k.Value >= 0.5f); break;
                case AnimatedProperty.Sprite: if (Sprite is not null) Sprite.SpriteName = k.Text; break;
                case AnimatedProperty.Enabled: if (Behaviour is not null) Behaviour.Enabled = k.Value >= 0.5f; break;
            }
            return;
        }

        var v = curve.Evaluate(time, ref Cursor);
        switch (p)
        {
            // Each case replaces one axis and keeps the other two, so separate X, Y and Z curves
            // can drive the same vector.
            case AnimatedProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
            case AnimatedProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
            case AnimatedProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
            case AnimatedProperty.RotationX: target.LocalEulerAngles = target.LocalEulerAngles with { X = v }; break;
            case AnimatedProperty.RotationY: target.LocalEulerAngles = target.LocalEulerAngles with { Y = v }; break;
            case AnimatedProperty.RotationZ: target.LocalEulerAngles = target.LocalEulerAngles with { Z = v }; break;
            case AnimatedProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
            case AnimatedProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
            case AnimatedProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
            case AnimatedProperty.GroupAlpha: if (Group is not null) Group.Alpha = v; break;
            // Whatever has no case above lands here, and the last arm treats anything but R, G and
            // B as alpha, so a new continuous property needs its own case.
            default:
                if (Color is null) return;
                var c = Color.Color;
                Color.Color = p switch
                {
                    AnimatedProperty.ColorR => c with { R = v },
                    AnimatedProperty.ColorG => c with { G = v },
                    AnimatedProperty.ColorB => c with { B = v },
                    _ => c with { A = v },
                };
                break;
        }
    }
}
