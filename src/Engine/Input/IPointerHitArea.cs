using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>
/// Something that can take a press: trigger areas in the world and interface images. It is
/// hit-tested where its object sits in draw order, so interface images drawn later still cover it.
/// </summary>
public interface IPointerHitArea
{
    bool IsHitEnabled { get; }
    SceneObject SceneObject { get; }

    /// <summary>True when the pointer is over the area: <paramref name="world"/> is the point in world
    /// units, <paramref name="screen"/> the same point on screen and <paramref name="worldToScreen"/> the
    /// camera's mapping between them; a shape tests whichever its units need.</summary>
    bool ContainsPointer(Vector2 world, Vector2 screen, in Matrix3x2 worldToScreen);
}
