namespace SmileClinic.Engine.Mathematics;

/// <summary>
/// The easing curves of tweens, animation keys and sound sweeps; content names them by these
/// member names, spelled exactly so in every kind of file.
/// </summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the start until the end (an animation key keeps its value until the next key).</summary>
    Step,
    /// <summary>Starts and ends slowly: t * t * (3 - 2t).</summary>
    SmoothStep,
    /// <summary>Between two values, the smooth step; along an animation curve, a spline through the neighbouring keys, flat at the first and last key.</summary>
    Smooth,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    OutElastic,
}
