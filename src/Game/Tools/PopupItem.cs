using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tools;

/// <summary>
/// One variant button in a tool's popup (braces, plasters, hammers, colours, stickers, the
/// thermometer). Its object's name says what kind it is: "Color" and "Sticker" load the
/// sticker tool, "Thermomether" only reads, "Braces" dresses a selector tool, any other name
/// is an ordinary variant that dresses the tool's target and lets the tool finish, at once or
/// after a wait. Every choice closes the popup and gives the tools back.
/// </summary>
public sealed class PopupItem : Behaviour
{
    public const string ColorKind = "Color";
    public const string StickerKind = "Sticker";
    public const string ThermometerKind = "Thermomether";
    public const string BracesKind = "Braces";

    /// <summary>The four front teeth a dressed variant puts straight, and the turn each gets (the right ones mirrored).</summary>
    private static readonly (string Path, float Yaw)[] FrontTeeth =
    {
        ("TeethLowerRowHolder/TeethUpLeft1", 0f),
        ("TeethUpperRowHolder/TeethUpLeft1", 0f),
        ("TeethLowerRowHolder/TeethUpRight1", 180f),
        ("TeethUpperRowHolder/TeethUpRight1", 180f),
    };

    public SceneObject? itemForThisPopup;
    public Sprite? popupItemSprite;
    public Sprite? popupItemSprite2;
    public Color popupItemColor = Color.White;
    public bool needsWaitTime;
    public float timeWait;
    public SceneObject? popup;

    /// <summary>Bound to the variant's button.</summary>
    public void PopupItemClicked()
    {
        var tool = itemForThisPopup;
        switch (SceneObject.Name)
        {
            case ColorKind:
                ItemDragScript.colorIt = true;
                if (StickerOf(tool) is { } colouring)
                {
                    if (colouring.stickerImageHolder != null) colouring.stickerImageHolder.Color = popupItemColor;
                    colouring.toothColor = popupItemColor;
                }
                GiveToolsBack(tool);
                break;
            case StickerKind:
                ItemDragScript.sticker = true;
                if (StickerOf(tool) is { stickerImageHolder: { } holder }) holder.Sprite = popupItemSprite;
                GiveToolsBack(tool);
                break;
            case ThermometerKind:
                // The reading is the popup's own animation; the thermometer's visit is its whole
                // treatment, so the choice finishes it like an ordinary variant, without dressing.
                Finish(tool, dress: false);
                break;
            default:
                Finish(tool, dress: true);
                break;
        }
        var menus = LevelManager.levelManager?.menuManager;
        if (menus != null) menus.ClosePopUpMenu(popup);
    }

    private void Finish(SceneObject? tool, bool dress)
    {
        var hold = tool != null ? tool.GetComponent<HoldItemOverItem>() : null;
        var drag = tool != null ? tool.GetComponent<ItemDragScript>() : null;
        if (hold == null)
        {
            GiveToolsBack(tool);
            return;
        }
        var selector = drag != null && drag.selectorType;
        if (dress && hold.needSpriteSetAndAnimationPlay && (!selector || SceneObject.Name == BracesKind))
        {
            GiveSprites(hold);
            StraightenFrontTeeth();
            if (hold.activeGameobject == null) hold.activeGameobject = hold.popupTarget;
            hold.SetSpriteForImageHolderAndPlayAnimation();
        }
        if (!selector && needsWaitTime) hold.WaitForChoice(timeWait);
        else hold.FinishByChoice();
        if (selector && drag != null)
        {
            GiveSprites(hold);
            drag.selectedSprite = popupItemSprite;
            if (drag.selectorImage != null) drag.selectorImage.Sprite = popupItemSprite;
        }
    }

    private void GiveSprites(HoldItemOverItem hold)
    {
        hold.spriteThatNeedsToBeSet = popupItemSprite;
        if (popupItemSprite2 is not null) hold.spriteThatNeedsToBeSet2 = popupItemSprite2;
    }

    private void StraightenFrontTeeth()
    {
        var runtime = Runtime!;
        foreach (var (path, yaw) in FrontTeeth)
        {
            var tooth = runtime.Find(path);
            if (tooth == null) continue;
            // Straight in the world: whatever turn the holder has about z is taken off.
            var parentTurn = tooth.Parent != null ? tooth.Parent.WorldRotationZ : 0f;
            tooth.LocalEulerAngles = new Vector3(0f, yaw, -parentTurn);
        }
    }

    /// <summary>A colour or sticker choice switched nothing off, yet the tray must be usable after it whatever opened the popup.</summary>
    private static void GiveToolsBack(SceneObject? tool)
    {
        if (tool == null) return;
        if (tool.GetComponent<HoldItemOverItem>() is { } hold)
        {
            hold.EnableMovementForAllItems();
            return;
        }
        var level = LevelManager.levelManager;
        ToolSwitches.SetChildren(tool.Parent, true, sendHome: true);
        ToolSwitches.SetOuter(level, true, sendHome: true);
        if (level != null) ToolSwitches.SetChildren(level.sidetoolsHolder, true);
    }

    private static StickerTool? StickerOf(SceneObject? tool) => tool != null ? tool.GetComponent<StickerTool>() : null;
}
