namespace SmileClinic.Engine.UI;

/// <summary>Padding inside a layout's rect, in the layout's local units.</summary>
public record struct RectOffset(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
