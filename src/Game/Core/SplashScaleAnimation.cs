using System.Numerics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Game.Core;

/// <summary>Scales its object to (or from) <see cref="EndPoint"/> on x and y; z is left alone.</summary>
public sealed class SplashScaleAnimation : SplashTween
{
    public Vector2 EndPoint = Vector2.One;

    protected override Tween? CreateTween() => SceneObject.ScaleTo(EndPoint, time);
}
