namespace SmileClinic.Engine.Tweening;

/// <summary>Which part of an object's transform a tween drives.</summary>
public enum TweenProperty
{
    /// <summary>World position.</summary>
    Position,
    LocalPosition,

    /// <summary>Local Euler angles in degrees.</summary>
    LocalRotation,

    /// <summary>Euler angles with z measured in the world (the parent's turn added); x and y stay local.</summary>
    WorldRotation,
    LocalScale,
}
