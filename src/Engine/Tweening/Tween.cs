using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Tweening;

/// <summary>
/// One running change of an object's position, rotation or scale. It is owned by that
/// object: it stops for good when the object is destroyed and holds still while the
/// object is inactive in the hierarchy.
///
/// Settings (delay, ease, loops, speed) are read when the tween starts, that is when its
/// delay has run out; the start value is read then too, so a tween queued behind a delay
/// begins from wherever the object is by that time. Finished tweens are not reused: a
/// handle kept by game code can never end up steering someone else's tween.
/// </summary>
public sealed class Tween
{
    private readonly TweenSystem _system;
    private readonly Vector3 _target;
    private readonly bool _relative;
    private Vector3 _start;
    private Vector3 _end;
    private bool _endsFixed;
    private bool _paused;
    private double _time;
    private long _leg;
    private State _state;
    private Action? _onComplete;

    internal Tween(TweenSystem system, SceneObject owner, TweenProperty property, TweenAxes axes, Vector3 target, bool relative, float duration)
    {
        _system = system;
        Owner = owner;
        Property = property;
        Axes = axes;
        _target = target;
        _relative = relative;
        Duration = duration > 0 ? duration : 0;
    }

    public SceneObject Owner { get; }
    public TweenProperty Property { get; }
    public TweenAxes Axes { get; }

    /// <summary>Seconds of one pass; for a tween at a speed it is known once the tween has started.</summary>
    public float Duration { get; private set; }

    /// <summary>Units (or degrees) per second, or 0 when the tween runs for a set duration.</summary>
    public float Speed { get; private set; }

    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    public LoopType LoopType { get; private set; }

    /// <summary>Passes to play (a ping-pong leg is one pass); -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public bool IsActive => _state == State.Running && !Owner.IsDestroyed;

    /// <summary>Paused by <see cref="Pause"/> or held while its object is inactive.</summary>
    public bool IsPaused => IsActive && (_paused || !Owner.ActiveInHierarchy);

    public bool IsStarted { get; private set; }
    public bool IsCompleted => _state == State.Completed;

    public Vector3 StartValue => _start;
    public Vector3 EndValue => _end;

    public Tween SetDelay(float seconds)
    {
        Delay = seconds > 0 ? seconds : 0;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes (-1: forever) in the given way.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Loop)
    {
        LoopType = type;
        Loops = count < 0 ? -1 : Math.Max(1, count);
        return this;
    }

    /// <summary>Runs at this many units (degrees for rotations) per second instead of for a set time.</summary>
    public Tween SetSpeed(float unitsPerSecond)
    {
        if (!(unitsPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(unitsPerSecond), "a tween's speed must be positive");
        Speed = unitsPerSecond;
        return this;
    }

    /// <summary>Called once when the last pass ends; not when the tween is cancelled or its owner goes.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>
    /// Turns the tween round: the object jumps to the given value now and the tween brings
    /// it back to where it is at this moment.
    /// </summary>
    public Tween From()
    {
        if (IsStarted || _endsFixed) throw new InvalidOperationException("From() must be set before the tween starts, and only once");
        var current = Read();
        _end = current;
        _start = Merge(current, _relative ? current + _target : _target);
        _endsFixed = true;
        Write(_start);
        return this;
    }

    public void Pause() => _paused = true;
    public void Resume() => _paused = false;

    /// <summary>Stops the tween where it is; OnComplete is not called.</summary>
    public void Cancel()
    {
        if (_state == State.Running) _state = State.Cancelled;
    }

    /// <summary>Moves the tween on by a frame; false once it is over and can be dropped.</summary>
    internal bool Advance(float deltaTime)
    {
        if (_state != State.Running) return false;
        if (Owner.IsDestroyed)
        {
            _state = State.Cancelled;
            return false;
        }
        if (_paused || !Owner.ActiveInHierarchy) return true;

        _time += deltaTime;
        if (!IsStarted)
        {
            if (_time < Delay) return true;
            _time -= Delay;
            Begin();
        }
        if (Duration <= 0f)
        {
            Finish();
            return false;
        }
        if (_time >= Duration)
        {
            // A long frame may cross several passes at once.
            var passed = (long)(_time / Duration);
            _time -= passed * (double)Duration;
            _leg += passed;
            if (Loops > 0 && _leg >= TotalLegs)
            {
                Finish();
                return false;
            }
        }
        Apply(_leg, (float)(_time / Duration));
        return true;
    }

    private long TotalLegs => LoopType == LoopType.None ? 1 : Loops;

    private void Begin()
    {
        IsStarted = true;
        if (!_endsFixed)
        {
            _start = Read();
            _end = Merge(_start, _relative ? _start + _target : _target);
        }
        if (Speed > 0) Duration = Vector3.Distance(_start, _end) / Speed;
    }

    private void Finish()
    {
        // Zero-length or endless-but-instant tweens simply land on their end.
        _leg = Loops > 0 ? TotalLegs - 1 : 0;
        Apply(_leg, 1f);
        _state = State.Completed;
        if (_onComplete is null) return;
        try { _onComplete(); }
        catch (Exception e) { _system.ReportFault(this, e); }
    }

    private void Apply(long leg, float progress)
    {
        var forward = LoopType != LoopType.PingPong || (leg & 1) == 0;
        var eased = Easing.Evaluate(Ease, forward ? progress : 1f - progress);
        Write(_start + (_end - _start) * eased);
    }

    private Vector3 Merge(Vector3 current, Vector3 value) => new(
        (Axes & TweenAxes.X) != 0 ? value.X : current.X,
        (Axes & TweenAxes.Y) != 0 ? value.Y : current.Y,
        (Axes & TweenAxes.Z) != 0 ? value.Z : current.Z);

    private Vector3 Read() => Property switch
    {
        TweenProperty.Position => Owner.Position,
        TweenProperty.LocalPosition => Owner.LocalPosition,
        TweenProperty.LocalRotation => Owner.LocalEulerAngles,
        TweenProperty.WorldRotation => Owner.LocalEulerAngles + new Vector3(0, 0, ParentTurn()),
        _ => Owner.LocalScale,
    };

    // Only the tween's own axes are written, so an x tween and a y tween can share an object.
    private void Write(Vector3 value)
    {
        var v = Merge(Read(), value);
        switch (Property)
        {
            case TweenProperty.Position: Owner.Position = v; break;
            case TweenProperty.LocalPosition: Owner.LocalPosition = v; break;
            case TweenProperty.LocalRotation: Owner.LocalEulerAngles = v; break;
            case TweenProperty.WorldRotation: Owner.LocalEulerAngles = v - new Vector3(0, 0, ParentTurn()); break;
            default: Owner.LocalScale = v; break;
        }
    }

    private float ParentTurn() => Owner.Parent?.WorldRotationZ ?? 0f;

    private enum State : byte { Running, Completed, Cancelled }
}
