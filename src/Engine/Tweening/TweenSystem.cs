using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tweening;

/// <summary>
/// Runs the tweens of one runtime, once per frame with scaled frame time, after the
/// animation controllers. The list is compacted in place as tweens end, so a running
/// scene allocates nothing here; only creating a tween does.
/// </summary>
public sealed class TweenSystem
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();

    internal TweenSystem(Runtime runtime) => _runtime = runtime;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>A tween that drives the chosen axes of a property to <paramref name="target"/>.</summary>
    public Tween To(SceneObject owner, TweenProperty property, Vector3 target, float duration, TweenAxes axes = TweenAxes.All) =>
        Add(new Tween(this, owner, property, axes, target, relative: false, duration));

    /// <summary>A tween that changes the chosen axes of a property by <paramref name="delta"/> from where they are when it starts.</summary>
    public Tween By(SceneObject owner, TweenProperty property, Vector3 delta, float duration, TweenAxes axes = TweenAxes.All) =>
        Add(new Tween(this, owner, property, axes, delta, relative: true, duration));

    public void CancelAll(SceneObject owner)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

    public bool IsTweening(SceneObject owner)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Owner, owner) && t.IsActive) return true;
        return false;
    }

    internal void Advance(float deltaTime)
    {
        // Tweens created by an OnComplete during this pass start moving next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Advance(deltaTime);

        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive) _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal void ReportFault(Tween tween, Exception e) =>
        _runtime.Faults.Report(null, $"tween OnComplete on {tween.Owner.Path}", e);

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
