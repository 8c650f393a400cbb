using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Keys for one property of one object under the animated object. <see cref="Path"/> is
/// relative ("" is the animated object itself, "Hand/Finger" a grandchild). For "enabled"
/// curves <see cref="ComponentType"/> names the behaviour type to switch.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimatedProperty property, Keyframe[] keys, string? componentType = null)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException("keys must be in time order", nameof(keys));
        if (property == AnimatedProperty.Enabled && string.IsNullOrEmpty(componentType))
            throw new ArgumentException("an \"enabled\" curve names its behaviour type", nameof(componentType));
        Path = path;
        Property = property;
        Keys = keys;
        ComponentType = componentType;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public string? ComponentType { get; }
    public Keyframe[] Keys { get; }
    public float EndTime => Keys[^1].Time;

    /// <summary>
    /// The index of the last key at or before <paramref name="time"/> (0 before the first key).
    /// <paramref name="cursor"/> remembers the previous answer, so playing forwards is a step or two.
    /// </summary>
    public int FindKey(float time, ref int cursor)
    {
        var keys = Keys;
        var last = keys.Length - 1;
        if (time <= keys[0].Time) return cursor = 0;
        if (time >= keys[last].Time) return cursor = last;
        var i = cursor;
        if (i < 0 || i > last || keys[i].Time > time) i = 0; // a loop wrapped or the state restarted
        while (i < last && keys[i + 1].Time <= time) i++;
        return cursor = i;
    }

    public float Evaluate(float time, ref int cursor)
    {
        var keys = Keys;
        var i = FindKey(time, ref cursor);
        if (i == keys.Length - 1 || time <= keys[i].Time) return keys[i].Value;
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = span > 0 ? (time - a.Time) / span : 1f;
        switch (a.Easing)
        {
            case Ease.Step: return a.Value;
            case Ease.Smooth: return Hermite(keys, i, t, span);
            case Ease.Linear: break;
            default: t = Easing.Evaluate(a.Easing, t); break;
        }
        return a.Value + (b.Value - a.Value) * t;
    }

    // Catmull-Rom tangents from the neighbours; the ends are flat so a curve settles into its first and last key.
    private static float Hermite(Keyframe[] keys, int i, float t, float span)
    {
        var a = keys[i];
        var b = keys[i + 1];
        var m0 = i > 0 ? Slope(keys[i - 1], b) * span : 0f;
        var m1 = i + 2 < keys.Length ? Slope(a, keys[i + 2]) * span : 0f;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * m1;
    }

    private static float Slope(Keyframe from, Keyframe to)
    {
        var dt = to.Time - from.Time;
        return dt > 0 ? (to.Value - from.Value) / dt : 0f;
    }
}
