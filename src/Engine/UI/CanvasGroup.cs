using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// Settings for a whole subtree: opacity multiplies down the tree; a group that does not
/// block raycasts lets presses fall through its subtree to whatever is below; a group that
/// is not interactable still catches presses but its buttons do not click.
/// A switched-off group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour, IGroupOpacity, Animation.IGroupAlphaTarget
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;

    float IGroupOpacity.Alpha => Alpha;
    bool IGroupOpacity.BlocksRaycasts => BlocksRaycasts;
    float Animation.IGroupAlphaTarget.Alpha { get => Alpha; set => Alpha = value; }

    /// <summary>False when a live group on the object or any ancestor is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
