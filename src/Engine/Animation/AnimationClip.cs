using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Keyframed curves and timed events. Shared read-only data: every animator that plays
/// the clip reads the same instance; what differs per object lives in the animator.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<AnimationCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length < 0 || float.IsNaN(length)) throw new ArgumentOutOfRangeException(nameof(length), "a clip's length is zero or more");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>In time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddCurve(AnimationCurve curve)
    {
        _curves.Add(curve);
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.Time < 0 || e.Time > Length) throw new ArgumentOutOfRangeException(nameof(e), $"event '{e.MethodName}' at {e.Time} is outside the clip (0..{Length})");
        var at = _events.Count;
        while (at > 0 && _events[at - 1].Time > e.Time) at--;
        _events.Insert(at, e);
        return this;
    }

    public override string ToString() => Name;
}
