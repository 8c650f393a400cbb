using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Game.Level;

/// <summary>
/// Starts a motion of its object a set time after the object is activated: a move, a turn
/// to an angle, a turn by whole revolutions, or a scale, once or repeating. An endless motion
/// runs once per object: shown again, the object carries on with the motion it has.
/// </summary>
public sealed class Obj_Movement : Behaviour
{
#pragma warning disable CS8981 // the content names these kinds in lower case
    public enum looptype { loop = 0, pingPong = 1, none = 2 }

    public enum easetype { easeInBack = 0, easeInOutBack = 1, linear = 2 }
#pragma warning restore CS8981

    public enum TransForm { move = 0, rotateTo = 1, rotateBy = 2, scale = 3 }

    public float x, y, z;
    public float time;
    public float delay;
    public float waitTime;
    public Vector3 f_scale = Vector3.One;
    public bool islocal;
    public looptype LoopType = looptype.none;
    public easetype EaseType = easetype.linear;
    public TransForm transforms;

    [RuntimeState] private Tween? _tween;

    protected override void OnEnable()
    {
        // A motion still under way (an endless one is held while the object is hidden) carries
        // on; starting a second one beside it would make the two fight over the object.
        if (_tween != null && _tween.IsActive) return;
        StartCoroutine(StartAfterWait());
    }

    private IEnumerator<Wait> StartAfterWait()
    {
        yield return Wait.Seconds(waitTime);
        if (_tween != null && _tween.IsActive) yield break;
        _tween = CreateTween();
        if (_tween == null) yield break;
        _tween.SetDelay(delay).SetEase(Ease());
        if (LoopType != looptype.none)
            _tween.SetLoops(-1, LoopType == looptype.pingPong ? Engine.Tweening.LoopType.PingPong : Engine.Tweening.LoopType.Loop);
    }

    private Tween? CreateTween()
    {
        var o = SceneObject;
        switch (transforms)
        {
            case TransForm.move:
                return islocal ? o.MoveLocalTo(new Vector2(x, y), time) : o.MoveTo(new Vector2(x, y), time);
            case TransForm.rotateTo:
                return o.RotateToWorld(z, time);
            case TransForm.rotateBy:
                // Here time is a speed in degrees per second; none would mean a turn that never ends.
                if (!(time > 0f))
                {
                    Runtime!.Log.Warning($"{o.Path}: a turn by revolutions needs a speed above 0 (time is {time}); the object stays still");
                    return null;
                }
                var degrees = z * 360f;
                return o.RotateBy(degrees, MathF.Abs(degrees) / time);
            case TransForm.scale:
                return o.ScaleTo(f_scale, time);
            default:
                return null;
        }
    }

    private Ease Ease() => EaseType switch
    {
        easetype.easeInBack => Engine.Mathematics.Ease.InBack,
        easetype.easeInOutBack => Engine.Mathematics.Ease.InOutBack,
        _ => Engine.Mathematics.Ease.Linear,
    };
}
