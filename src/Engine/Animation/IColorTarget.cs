using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Animation;

/// <summary>A component whose tint "color.*" and "alpha" curves write (images and sprite renderers).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
