using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Game.Core;

/// <summary>
/// The settings the splash screen's little animations share. Each one starts a single tween
/// on its own object when it starts; the tween belongs to that object and ends with it.
/// </summary>
public abstract class SplashTween : Behaviour
{
    public Ease EaseType = Ease.Linear;
    public LoopType loopType = LoopType.None;
    /// <summary>0: animate to the target value; 1: animate from it back to where the object is.</summary>
    public int toTransform;
    public float time = 1f;
    public float delay;

    [RuntimeState] private Tween? _tween;

    public Tween? RunningTween => _tween;

    protected override void Start()
    {
        var tween = CreateTween();
        if (tween is null) return;
        if (toTransform == 1) tween.From();
        tween.SetEase(EaseType).SetDelay(delay);
        if (loopType != LoopType.None) tween.SetLoops(-1, loopType);
        _tween = tween;
    }

    /// <summary>The tween towards the target value, or null to play nothing.</summary>
    protected abstract Tween? CreateTween();
}
