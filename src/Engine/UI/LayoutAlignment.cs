namespace SmileClinic.Engine.UI;

/// <summary>Where a block of laid-out children sits inside the padded rect.</summary>
public enum LayoutAlignment : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
