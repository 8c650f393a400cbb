namespace SmileClinic.Engine.Tweening;

/// <summary>The components a tween writes; the others are left to whoever else moves the object.</summary>
[Flags]
public enum TweenAxes
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}
