using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>Stands in for an image: something with a tint for colour curves to write.</summary>
public sealed class TintTarget : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
