using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

[Flags]
internal enum PointerHandling : byte
{
    None = 0,
    Press = 1,
    Drag = 2,
}

/// <summary>
/// Whether an object "handles" the pointer: one of its live behaviours takes presses
/// (<see cref="IPointerHandler"/>) or drags (<see cref="IDragHandler"/>). That is where
/// presses and drags bubble to.
/// </summary>
internal static class PointerTraits
{
    /// <summary>True when a live behaviour on the object handles any of the given callbacks.</summary>
    public static bool Handles(SceneObject obj, PointerHandling wanted)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            if ((wanted & PointerHandling.Press) != 0 && b is IPointerHandler) return true;
            if ((wanted & PointerHandling.Drag) != 0 && b is IDragHandler) return true;
        }
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles the given callbacks.</summary>
    public static SceneObject? Bubble(SceneObject? from, PointerHandling wanted)
    {
        for (var o = from; o is not null; o = o.Parent)
            if (!o.IsDestroyed && Handles(o, wanted)) return o;
        return null;
    }
}
