using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Fixtures;

/// <summary>Pieces the tool kinds beyond the hold-over-target tool need in a fixture level: popups, their buttons, side and tapping tools.</summary>
public static class ToolFixtures
{
    /// <summary>A bystander tool: no candidates, so neither its set-up nor its removal touches the shared targets.</summary>
    public static void NoTargets(HoldItemOverItem t)
    {
        t.allTargetItems.Clear();
        t.allFadeoutImages.Clear();
        t.allIndicatorImagesObjectHolders.Clear();
        t.targetItemsCountMin = t.targetItemsCountMax = 0;
    }

    /// <summary>A closed popup panel the menu manager can open ("IsOpen").</summary>
    public static SceneObject Popup(Scene scene, SceneObject parent, string name)
    {
        var popup = scene.CreateObject(name, parent);
        popup.AddComponent<Animator>().Controller = LevelFixture.Controller("Popup", "Idle").AddParameter("IsOpen");
        popup.AddComponent<Menu>();
        popup.SetActive(false);
        return popup;
    }

    /// <summary>A variant button inside a popup; its name gives its kind.</summary>
    public static PopupItem Variant(Scene scene, SceneObject popup, string name, SceneObject tool)
    {
        var button = scene.CreateObject(name, popup);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var item = button.AddComponent<PopupItem>();
        item.itemForThisPopup = tool;
        item.popup = popup;
        return item;
    }

    /// <summary>A side tool under <paramref name="holder"/> whose one target is <paramref name="target"/>.</summary>
    public static SideTool AddSideTool(Scene scene, SceneObject holder, string name, Vector3 position, SceneObject target, float activeSeconds)
    {
        var tool = LevelFixture.AddBareTool(scene, holder, name, position);
        var side = tool.AddComponent<SideTool>();
        side.anim = tool.GetComponent<Animator>();
        side.target = target;
        side.activeAnimationLength = activeSeconds;
        return side;
    }

    /// <summary>A tapping tool choosing all of the given targets, with the tutorial panel, check icon and tap cue.</summary>
    public static TapingItem AddTapingTool(Scene scene, SceneObject parent, string name, Vector3 position, IReadOnlyList<SceneObject> targets, int taps)
    {
        var tool = LevelFixture.AddBareTool(scene, parent, name, position);
        // The second child is shown when the tool sits on its target.
        scene.CreateObject("OnTarget", tool).SetActive(false);
        var taping = tool.AddComponent<TapingItem>();
        taping.anim = tool.GetComponent<Animator>();
        taping.animationName = "Working";
        taping.itemAnimatedWhenOverItem = true;
        taping.tapsNeeded = taps;
        taping.allTargetItems.AddRange(targets);
        taping.targetItemsCountMin = taping.targetItemsCountMax = targets.Count;
        var tutorial = scene.CreateObject("Tutorial", parent.Parent ?? parent);
        tutorial.SetActive(false);
        taping.tutorialObjectHolder = tutorial;
        taping.tutorialImageHolder = scene.CreateObject("Picture", tutorial).AddComponent<Image>();
        var check = scene.CreateObject("Check", tutorial);
        scene.CreateObject("Icon", check).AddComponent<Animator>().Controller =
            LevelFixture.Controller("Check", "CheckIconInvis", "CheckIconVisible", "CheckIconFinished");
        taping.tutorialCheckImageObjectHolder = check;
        var cue = scene.CreateObject("TapCue", tool);
        cue.SetActive(false);
        taping.tappingAnimationHolder = cue;
        return taping;
    }

    /// <summary>A target area like <see cref="LevelFixture.CreateTarget"/> but with a round trigger area, as the patients' teeth have.</summary>
    public static SceneObject RoundTarget(Scene scene, SceneObject parent, string name, Vector3 position, float radius = 40f)
    {
        var target = scene.CreateObject(name, parent);
        target.LocalPosition = position;
        target.AddComponent<CircleCollider2D>().Radius = radius;
        scene.CreateObject("ParticleHolder", target).AddComponent<Engine.Particles.ParticleSystem>();
        scene.CreateObject("AnimationHolder", target).AddComponent<Animator>().Controller = LevelFixture.ToolController();
        return target;
    }
}
