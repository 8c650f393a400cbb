using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>
/// A shape in the world that can take a press (trigger areas implement it). It is hit-tested
/// where its object sits in draw order, so interface images drawn later still cover it.
/// </summary>
public interface IPointerHitArea
{
    bool IsHitEnabled { get; }
    bool ContainsWorldPoint(Vector2 world);
    SceneObject SceneObject { get; }
}
