/*
 * Checks what a held tool makes visible or hidden on press, on release, and when its glide home or
 * its wait ends. Each test builds its own LevelFixture with a single tool, and where it needs
 * extra objects to watch it creates and attaches them in the extra callback. After Grab, any state
 * that should have come up during the hold is set by hand or reached by moving onto the target;
 * then the tool is released and active flags or animator states are compared with the row. One
 * test skips the press and starts the glide home directly.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>What pressing and releasing a hold-over-target tool shows and hides: hints, level buttons, graphics, the extra object.</summary>
public sealed class HoldItemOverItemPressTests
{
    /// <summary>
    /// -1 stands for no treated target, since no index equals it. With treated = 1 the middle one
    /// of three targets is skipped, so hints 0 and 2 are expected; with dragging off none is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void Hints_show_on_the_untreated_targets_while_held_and_all_go_on_release(bool dragEnabled, int treated)
    {
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, targetCount: 3);
        var tool = f.Tool(0);
        if (treated >= 0) tool.itemsDone[treated] = true;
        f.Drag(0).Enabled = dragEnabled;
        Assert.All(tool.indicatorImagesObjects, h => Assert.False(h.ActiveSelf));

        f.Grab(f.Tools[0]);
        for (var i = 0; i < 3; i++)
            Assert.Equal(dragEnabled && i != treated, tool.indicatorImagesObjects[i].ActiveSelf);

        f.Release();
        Assert.All(tool.indicatorImagesObjects, h => Assert.False(h.ActiveSelf));
    }

    /// <summary>
    /// Each value is read twice: before the press it picks how the tool is configured, and after
    /// the press it picks what has changed meanwhile. Plain, WaitNotRunning, PopupClosed,
    /// PerTargetPopupClosed and GoingOntoTargetHome change nothing in the second step, so they show
    /// what the setup does when nothing holds the buttons back.
    /// </summary>
    public enum ReleaseCase
    {
        Plain, WaitRunning, WaitNotRunning, PopupOpen, PopupClosed, PerTargetPopupOpen, PerTargetPopupClosed,
        GoingOntoTargetAway, GoingOntoTargetHome, WaitRunningAllDonePopupClosed, WaitRunningPopupClosedNotDone,
    }

    /// <summary>
    /// The last two rows differ only in itemsDone[0]: with the popup closed, a running wait keeps
    /// the buttons hidden while a target is untreated, but no longer once all are done.
    /// </summary>
    [Theory]
    [InlineData(ReleaseCase.Plain, true)]
    [InlineData(ReleaseCase.WaitRunning, false)]
    [InlineData(ReleaseCase.WaitNotRunning, true)]
    [InlineData(ReleaseCase.PopupOpen, false)]
    [InlineData(ReleaseCase.PopupClosed, true)]
    [InlineData(ReleaseCase.PerTargetPopupOpen, false)]
    [InlineData(ReleaseCase.PerTargetPopupClosed, true)]
    [InlineData(ReleaseCase.GoingOntoTargetAway, false)]
    [InlineData(ReleaseCase.GoingOntoTargetHome, true)]
    [InlineData(ReleaseCase.WaitRunningAllDonePopupClosed, true)]
    [InlineData(ReleaseCase.WaitRunningPopupClosedNotDone, false)]
    public void Level_buttons_hide_on_press_and_come_back_on_release_unless_a_popup_or_wait_still_runs(ReleaseCase c, bool shownAfterRelease)
    {
        // The callback fills these in before the LevelFixture constructor returns, so they can be
        // used straight after it.
        SceneObject buttons = null!, popup = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, targetCount: 1, extra: (scene, fx) =>
        {
            buttons = scene.CreateObject("LevelButtons", fx.Canvas);
            popup = ToolFixtures.Popup(scene, fx.Canvas, "BrushPopup");
            var t = fx.Tool(0);
            t.buttonsHolder = buttons;
            switch (c)
            {
                case ReleaseCase.WaitRunning or ReleaseCase.WaitNotRunning:
                    t.needsWaitTime = true;
                    break;
                case ReleaseCase.PopupOpen or ReleaseCase.PopupClosed:
                    t.opensPopup = true;
                    t.itemPopup = popup;
                    break;
                // The popup comes from popupItems here and itemPopup is not set; its one entry
                // matches the one target.
                case ReleaseCase.PerTargetPopupOpen or ReleaseCase.PerTargetPopupClosed:
                    t.opensPopup = true;
                    t.opensAppropriatePanel = true;
                    t.popupItems = new[] { popup };
                    break;
                case ReleaseCase.GoingOntoTargetAway or ReleaseCase.GoingOntoTargetHome:
                    t.opensPopup = true;
                    t.goesToAppropriatePositionAndAnimate = true;
                    t.itemPopup = popup;
                    break;
                // The popup is attached without setting opensPopup, so these cases reach the
                // release with a wait and a closed popup together.
                case ReleaseCase.WaitRunningAllDonePopupClosed or ReleaseCase.WaitRunningPopupClosedNotDone:
                    t.needsWaitTime = true;
                    t.itemPopup = popup;
                    break;
            }
        });
        var tool = f.Tool(0);

        f.Grab(f.Tools[0]);
        Assert.False(buttons.ActiveSelf);

        // State that has to arise during the hold is set now, after Grab has hidden the buttons.
        // The wait flag is written directly, without moving onto the target, so no real waiting
        // time has to pass.
        switch (c)
        {
            case ReleaseCase.WaitRunning or ReleaseCase.WaitRunningPopupClosedNotDone:
                tool.alreadyWaiting = true;
                break;
            case ReleaseCase.WaitRunningAllDonePopupClosed:
                tool.alreadyWaiting = true;
                tool.itemsDone[0] = true;
                break;
            case ReleaseCase.PopupOpen or ReleaseCase.PerTargetPopupOpen:
                popup.SetActive(true);
                break;
            // Puts the tool in the state of one that stays on its target instead of going home.
            case ReleaseCase.GoingOntoTargetAway:
                f.Drag(0).returnToStartPosition = false;
                break;
        }
        f.Release();

        Assert.Equal(shownAfterRelease, buttons.ActiveSelf);
    }

    [Fact]
    public void Pressing_a_tool_whose_dragging_is_off_leaves_the_level_buttons_up()
    {
        SceneObject buttons = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, targetCount: 1, extra: (scene, fx) =>
        {
            buttons = scene.CreateObject("LevelButtons", fx.Canvas);
            fx.Tool(0).buttonsHolder = buttons;
        });
        f.Drag(0).Enabled = false;
        f.Grab(f.Tools[0]);
        Assert.True(buttons.ActiveSelf);
    }

    /// <summary>
    /// The order matters: the test compares stages with &gt;=, so a later stage also runs the steps
    /// of the earlier ones. Home, for example, is grabbed, released and then run until the glide
    /// ends.
    /// </summary>
    public enum SwapStage { AtRest, Pressed, GlidingHome, Home }

    [Theory]
    [InlineData(SwapStage.AtRest, false)]
    [InlineData(SwapStage.Pressed, true)]
    [InlineData(SwapStage.GlidingHome, true)]
    [InlineData(SwapStage.Home, false)]
    public void Swapped_graphics_show_the_held_look_from_press_until_the_glide_home_ends(SwapStage stage, bool heldLook)
    {
        SceneObject active = null!, inactive = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Mirror", t => t.swapItemGraphics = true) }, 1, extra: (scene, fx) =>
        {
            active = scene.CreateObject("HeldLook", fx.Tools[0]);
            inactive = scene.CreateObject("RestLook", fx.Tools[0]);
            fx.Tool(0).activeItemGraphicsHolder = active;
            fx.Tool(0).inactiveItemGraphicsHoler = inactive;
        });
        // The tools start (and put on their rest look) with the first frame.
        f.Host.Step();
        var drag = f.Drag(0);
        // Slow enough that the glide from the grab depth back to depth 10 takes many frames.
        drag.draggingSpeed = 3f;
        if (stage >= SwapStage.Pressed) f.Grab(f.Tools[0]);
        if (stage >= SwapStage.GlidingHome)
        {
            f.Release();
            Assert.True(drag.returningToStartPosition);
        }
        if (stage == SwapStage.Home) Assert.True(f.Host.RunUntil(() => !drag.returningToStartPosition, 5f));

        // Exactly one look is expected at each stage, so switching one on without switching the
        // other off fails here.
        Assert.Equal(heldLook, active.ActiveSelf);
        Assert.Equal(!heldLook, inactive.ActiveSelf);
    }

    [Theory]
    [InlineData(ToolKind.Hold, true)]
    [InlineData(ToolKind.Taping, true)]
    [InlineData(ToolKind.Hold, false)]
    public void The_end_of_the_glide_home_puts_the_rest_look_back_only_on_tools_that_swap(ToolKind kind, bool swaps)
    {
        SceneObject active = null!, inactive = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Hammer", Kind: kind) }, 1, extra: (scene, fx) =>
        {
            active = scene.CreateObject("HeldLook", fx.Tools[0]);
            inactive = scene.CreateObject("RestLook", fx.Tools[0]);
            if (fx.Tools[0].GetComponent<HoldItemOverItem>() is { } hold)
            {
                hold.swapItemGraphics = swaps;
                hold.activeItemGraphicsHolder = active;
                hold.inactiveItemGraphicsHoler = inactive;
            }
            if (fx.Tools[0].GetComponent<TapingItem>() is { } taping)
            {
                taping.swapItemGraphics = swaps;
                taping.activeItemGraphicsHolder = active;
                taping.inactiveItemGraphicsHoler = inactive;
            }
        });
        // There is no press in this test, so the held look is forced by hand. If the end of the
        // glide changes nothing, it is still on at the final check.
        active.SetActive(true);
        inactive.SetActive(false);
        var drag = f.Drag(0);
        // The tool is moved by 200 in x and 100 in y so that the glide home has some distance to
        // cover before it ends.
        f.Tools[0].LocalPosition += new System.Numerics.Vector3(200, 100, 0);
        drag.returningToStartPosition = true;

        Assert.True(f.Host.RunUntil(() => !drag.returningToStartPosition, 5f));

        Assert.Equal(!swaps, active.ActiveSelf);
        Assert.Equal(swaps, inactive.ActiveSelf);
    }

    public enum AdditionalStage { Pressed, Released, ReleasedDuringWait, WaitOver }

    /// <summary>
    /// A release hides the object at once only when no wait is running. ReleasedDuringWait
    /// therefore still expects GloveShow, and WaitOver, which also releases first, expects
    /// GloveHide after the wait has run out.
    /// </summary>
    [Theory]
    [InlineData(false, AdditionalStage.Pressed, "GloveShow")]
    [InlineData(false, AdditionalStage.Released, "GloveHide")]
    [InlineData(true, AdditionalStage.ReleasedDuringWait, "GloveShow")]
    [InlineData(true, AdditionalStage.WaitOver, "GloveHide")]
    public void The_additional_object_shows_while_held_and_hides_on_release_or_when_the_wait_ends(bool waits, AdditionalStage stage, string state)
    {
        Animator glove = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[]
        {
            new ToolSetup("Drill", t =>
            {
                t.showAdditionalItem = true;
                if (!waits) return;
                t.justDragToAppropriatePlace = true;
                t.needsWaitTime = true;
                t.waitTime = 1f;
            }),
        }, 1, extra: (scene, fx) =>
        {
            // The Animator sits on a child while the tool is given the holder, so the tool has to
            // look below the holder to find it.
            var holder = scene.CreateObject("Glove", fx.Canvas);
            glove = scene.CreateObject("GloveArt", holder).AddComponent<Animator>();
            glove.Controller = LevelFixture.Controller("Glove", "GloveIdle", "GloveShow", "GloveHide");
            fx.Tool(0).additionalObjectHolder = holder;
        });

        f.Grab(f.Tools[0]);
        if (waits)
        {
            // Touching the target is what starts the wait, so the finger is moved there and one
            // frame is run before the flag is checked.
            f.MoveFingerTo(f.Targets[0]);
            f.Host.Step();
            Assert.True(f.Tool(0).alreadyWaiting);
        }
        if (stage != AdditionalStage.Pressed) f.Release();
        if (stage == AdditionalStage.WaitOver) f.Host.StepSeconds(1.1f);

        Assert.Equal(state, glove.CurrentStateName);
    }
}
