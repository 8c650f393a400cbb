using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Advances every enabled animator once per frame, after Update and timed sequences and
/// before LateUpdate. Animators register in OnEnable and leave in OnDisable; leaving only
/// marks the entry, which is swept after the pass, so events may enable, disable and
/// destroy animators while the pass runs. Animators enabled during the pass start next frame.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;
    private readonly LiveList<Animator> _animators = new(static a => a.SystemLive, static a => a.SystemListed, static (a, listed) => a.SystemListed = listed);
    private bool _needsSweep;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    public int ActiveCount => _animators.LiveCount;

    internal void Register(Animator animator)
    {
        animator.SystemLive = true;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        animator.SystemLive = false;
        _needsSweep = true;
    }

    internal void Advance(float deltaTime)
    {
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.SystemLive) continue;
            try { a.Advance(deltaTime); }
            catch (Exception e) { _runtime.Faults.Report(a, nameof(Advance), e); }
        }
        if (!_needsSweep) return;
        _needsSweep = false;
        _animators.Sweep();
    }
}
