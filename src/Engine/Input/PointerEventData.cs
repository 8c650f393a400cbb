using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>
/// What a pointer callback is told about the primary pointer. One instance is reused for
/// every callback; copy what you need rather than keeping it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position;
    /// <summary>Movement since the previous pointer event, screen pixels.</summary>
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>The object that received the press (null once a drag took it over).</summary>
    public SceneObject? PressTarget;
    /// <summary>What was hit under the pointer at the press, before bubbling.</summary>
    public SceneObject? PressHit;
    /// <summary>The object receiving the drag, once a drag began.</summary>
    public SceneObject? DragTarget;
    public bool Dragging;
    /// <summary>The press still counts as a click if released over its target.</summary>
    public bool EligibleForClick;

    /// <summary>The pointer in world units on the main camera's plane (z = 0 plane), at this event.</summary>
    public Vector2 WorldPosition;
}
