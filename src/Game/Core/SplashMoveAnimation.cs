using System.Numerics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Game.Core;

/// <summary>Moves its object to (or from) <see cref="EndPoint"/>, x and y in the parent's units (canvas units on the Canvas).</summary>
public sealed class SplashMoveAnimation : SplashTween
{
    public Vector2 EndPoint;
    /// <summary>Set: this animator plays nothing.</summary>
    public bool playOnce;

    protected override Tween? CreateTween() => playOnce ? null : SceneObject.MoveLocalTo(EndPoint, time);
}
