using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>What a pointer callback is told about the primary pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public SceneObject? PressTarget;
}
