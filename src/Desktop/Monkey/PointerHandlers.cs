using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.UI;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// Where a press at a hit object would go, worked out the way the engine routes it: up from
/// the hit to the nearest object with a live behaviour that takes presses or drags.
/// </summary>
internal static class PointerHandlers
{
    public static bool Handles(Type type) =>
        typeof(IPointerHandler).IsAssignableFrom(type) || typeof(IDragHandler).IsAssignableFrom(type);

    /// <summary>The object a press on <paramref name="hit"/> is delivered to, or null.</summary>
    public static SceneObject? PressTarget(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.IsDestroyed) continue;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Behaviour { IsActiveAndEnabled: true } b && Handles(b.GetType())) return o;
        }
        return null;
    }

    /// <summary>
    /// True when a press on <paramref name="hit"/> does something: it reaches a button that is
    /// interactable, or any other behaviour that takes pointer callbacks (drag tools, scrollers).
    /// </summary>
    public static bool ReachesSomethingInteractable(SceneObject? hit)
    {
        if (PressTarget(hit) is not { } target) return false;
        var components = target.Components;
        var onlyButtons = true;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Button { IsActiveAndEnabled: true } button:
                    if (button.IsInteractable()) return true;
                    break;
                case Behaviour { IsActiveAndEnabled: true } b when Handles(b.GetType()):
                    onlyButtons = false;
                    break;
            }
        }
        return !onlyButtons;
    }
}
