using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// Switches the parts of a control that make it react: its trigger areas, its click
/// detector and its interface button. Parts a control lacks are skipped.
/// </summary>
public static class ButtonParts
{
    public static void SetReacting(SceneObject?[] buttons, bool on)
    {
        foreach (var button in buttons) SetReacting(button, on);
    }

    public static void SetReacting(SceneObject? button, bool on)
    {
        if (button == null) return;
        foreach (var component in button.Components)
        {
            switch (component)
            {
                case Collider2D collider: collider.Enabled = on; break;
                case ClickedDetactorAds detector: detector.Enabled = on; break;
                case Button ui: ui.Interactable = on; break;
            }
        }
    }
}
