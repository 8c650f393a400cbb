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
    // Each tween is listed once, when it is made; a finished or cancelled one is dropped after the pass.
    private readonly LiveList<Tween> _tweens = new(static t => t.IsActive, static _ => false, static (_, _) => { });

    internal TweenSystem(Runtime runtime) => _runtime = runtime;

    public int ActiveCount => _tweens.LiveCount;

    /// <summary>A tween that drives the chosen axes of a property to <paramref name="target"/>.</summary>
    public Tween To(SceneObject owner, TweenProperty property, Vector3 target, float duration, TweenAxes axes = TweenAxes.All) =>
        Add(new Tween(this, owner, property, axes, target, relative: false, duration));

    /// <summary>A tween that changes the chosen axes of a property by <paramref name="delta"/> from where they are when it starts.</summary>
    public Tween By(SceneObject owner, TweenProperty property, Vector3 delta, float duration, TweenAxes axes = TweenAxes.All) =>
        Add(new Tween(this, owner, property, axes, delta, relative: true, duration));

    public void CancelAll(SceneObject owner)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Owner, owner)) _tweens[i].Cancel();
    }

    public bool IsTweening(SceneObject owner)
    {
        for (var i = 0; i < _tweens.Count; i++)
            if (ReferenceEquals(_tweens[i].Owner, owner) && _tweens[i].IsActive) return true;
        return false;
    }

    internal void Advance(float deltaTime)
    {
        // Tweens created by an OnComplete during this pass start moving next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++) _tweens[i].Advance(deltaTime);
        _tweens.Sweep();
    }

    internal void ReportFault(Tween tween, Exception e) =>
        _runtime.Faults.Report(null, $"tween OnComplete on {tween.Owner.Path}", e);

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}
