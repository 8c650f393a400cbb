using System.Numerics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Game.Core;

/// <summary>Turns its object to (or from) <see cref="EndingRotation"/>, Euler degrees on x, y and z.</summary>
public sealed class SplashRotateAnimation : SplashTween
{
    public Vector3 EndingRotation;

    protected override Tween? CreateTween() => SceneObject.RotateTo(EndingRotation, time);
}
