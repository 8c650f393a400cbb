namespace SmileClinic.Engine.Animation;

/// <summary>How a keyframe's value travels to the next key.</summary>
public enum Easing
{
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Step,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>A spline through the neighbouring keys, flat at the first and last key.</summary>
    Smooth,
}
