using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tools;

/// <summary>
/// A tool that must first be earned in its mini-game: until then a press opens the game's
/// panel and never starts a drag; once the game is won the tool shows its real graphics and
/// works as an ordinary hold-over-target tool.
/// </summary>
public sealed class ClickItem : Behaviour, IPointerHandler
{
    public SceneObject? actualItemGraphics;
    public SceneObject? miniGameNotPlayedGraphics;
    [RuntimeState] public bool miniGameCompleted;
    public SceneObject? miniGamePanel;

    protected override void Start()
    {
        if (miniGameCompleted) return;
        SetTool(false);
        ToolSwitches.SetActive(actualItemGraphics, false);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (miniGameCompleted) return;
        if (SceneObject.GetComponent<ItemDragScript>() is { } drag)
        {
            drag.Enabled = false;
            drag.isHoldingItem = false;
            drag.returningToStartPosition = true;
        }
        if (SceneObject.GetComponent<HoldItemOverItem>() is { } hold) hold.Enabled = false;
        var menus = LevelManager.levelManager?.menuManager;
        if (menus != null) menus.ShowPopUpMenu(miniGamePanel);
    }

    /// <summary>Called when the tool's mini-game is won: from now on it is the real tool.</summary>
    public void SwapGraphicsWhenMiniGameIsCompleted()
    {
        miniGameCompleted = true;
        ToolSwitches.SetActive(actualItemGraphics, true);
        ToolSwitches.SetActive(miniGameNotPlayedGraphics, false);
        SetTool(true);
        Enabled = false;
        if (SceneObject.GetComponent<HoldItemOverItem>() is { } hold && actualItemGraphics != null)
            hold.anim = actualItemGraphics.GetComponent<Engine.Animation.Animator>();
    }

    private void SetTool(bool enabled)
    {
        if (SceneObject.GetComponent<ItemDragScript>() is { } drag) drag.Enabled = enabled;
        if (SceneObject.GetComponent<HoldItemOverItem>() is { } hold) hold.Enabled = enabled;
    }
}
