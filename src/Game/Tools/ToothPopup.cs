using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tools;

/// <summary>
/// One replacement tooth offered after the pliers pulled "RottenTooth1" or "RottenTooth2":
/// choosing it puts its picture into the gap (mirrored for the second tooth), wakes the new
/// tooth's areas and closes the popup. When both gaps are filled the pliers are done.
/// </summary>
public sealed class ToothPopup : Behaviour
{
    public const string FirstPopup = "Tooth1Select";
    public const string SecondPopup = "Tooth2Select";

    public HoldItemOverItem? clampItem;
    public SceneObject? popup;

    /// <summary>Bound to the option's button.</summary>
    public void ToothSelected()
    {
        var options = SceneObject.Parent;
        if (options != null)
            foreach (var option in options.Children)
                if (option.GetComponent<Button>() is { } button) button.Enabled = false;

        var level = LevelManager.levelManager;
        if (popup != null && popup.Name == FirstPopup)
        {
            if (FillGap("RottenTooth1", mirrored: false) && level != null) level.toothOneSet = true;
        }
        else if (popup != null && popup.Name == SecondPopup)
        {
            if (FillGap("RottenTooth2", mirrored: true) && level != null) level.toothTwoSet = true;
        }

        if (level != null && level.toothOneSet && level.toothTwoSet && clampItem != null)
        {
            var mark = clampItem.finishedUsingItemMarkHolder;
            var animator = mark != null ? mark.GetComponent<Animator>() : null;
            if (animator != null && !animator.IsInState("ItemDoneAnimation")) animator.Play("ItemDoneAnimation");
            // Both gaps filled is the pliers' whole job; the teeth keep their treated flags, so
            // the pliers neither pull the new teeth again nor could be counted twice.
            clampItem.CountOnce();
        }
        SoundManager.PlaySound("ButtonClick");
        if (level != null && level.menuManager != null) level.menuManager.ClosePopUpMenu(popup);
        // The pliers hid the level buttons while their popup was open; nothing else brings them back.
        if (clampItem != null && clampItem.buttonsHolder != null) clampItem.buttonsHolder.SetActive(true);
    }

    /// <summary>The new-tooth holder of the named rotten tooth comes alive with this option's picture.</summary>
    private bool FillGap(string toothName, bool mirrored)
    {
        var tooth = clampItem != null ? clampItem.LatestTargetNamed(toothName) : null;
        if (tooth == null || tooth.ChildCount == 0) return false;
        var holder = tooth.GetChild(0);
        if (holder.ChildCount < 2) return false;
        var toothImage = holder.GetChild(1);
        SetAreas(toothImage);
        if (toothImage.ChildCount > 0) SetAreas(toothImage.GetChild(0));
        if (toothImage.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = SceneObject.GetComponent<Image>()?.Sprite;
            picture.Color = Color.White;
        }
        if (mirrored) toothImage.LocalScale = new Vector3(-1f, 1f, 1f);
        holder.SetActive(true);
        return true;
    }

    private static void SetAreas(SceneObject o)
    {
        foreach (var area in o.GetComponents<Collider2D>()) area.Enabled = true;
    }
}
