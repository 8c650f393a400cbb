using SmileClinic.Engine.Core;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tools;

/// <summary>
/// Switching the dragging of groups of tools on and off: the children of a holder (a tray,
/// the side tools) and the level's outer tools. Sending a switched-on tool home makes a tool
/// that was left lying somewhere glide back.
/// </summary>
internal static class ToolSwitches
{
    public static void SetChildren(SceneObject? holder, bool enabled, bool sendHome = false)
    {
        if (holder == null) return;
        var children = holder.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<ItemDragScript>() is { } drag) Set(drag, enabled, sendHome);
    }

    public static void SetOuter(LevelManager? level, bool enabled, bool sendHome = false)
    {
        if (level == null) return;
        foreach (var item in level.outerItems)
            if (item != null && item.GetComponent<ItemDragScript>() is { } drag) Set(drag, enabled, sendHome);
    }

    private static void Set(ItemDragScript drag, bool enabled, bool sendHome)
    {
        drag.Enabled = enabled;
        if (enabled && sendHome) drag.returningToStartPosition = true;
    }

    public static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
