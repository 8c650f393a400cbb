/*
 * Follows the timed sequences that begin when a tool reaches its target, checking flags and
 * objects just before and just after the moments when they change. Waiting builds the level for
 * the wait tests, while the popup and going-onto-target tests build their own. Touch grabs a tool,
 * moves it onto a target and runs one frame, leaving the tool held, so tests that need an exact
 * time since the touch subtract that frame from the seconds they step. Several levels carry a
 * second tool, which shows whether dragging stops for the other tools as well.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>The timed sequences a placing tool runs on its target: waits (with and without the clock), popups, panels, going onto the target.</summary>
public sealed class HoldItemOverItemSequenceTests
{
    /// <summary>Drags tool <paramref name="tool"/> onto <paramref name="target"/>; on return the touch has been handled.</summary>
    private static void Touch(LevelFixture f, int tool, SceneObject target)
    {
        f.Grab(f.Tools[tool]);
        f.MoveFingerTo(target);
        f.Host.Step();
    }

    // ----- waits -----

    private sealed class WaitLevel
    {
        /// <summary>
        /// Waiting fills these in. The holder exists before F because the fixture's callback writes
        /// Clock and Buttons while the fixture is still being built.
        /// </summary>
        public LevelFixture F = null!;
        public SceneObject Clock = null!;
        public SceneObject Buttons = null!;
    }

    /// <summary>
    /// Builds a level with a placing tool that waits 1 second on its single target, and a second
    /// tool, set up with NoTargets, whose dragging can be watched. The flags choose the clock, the
    /// working animation and the vanishing graphics.
    /// </summary>
    private static WaitLevel Waiting(bool clock, bool animated = false, bool disappears = false)
    {
        var w = new WaitLevel();
        w.F = new LevelFixture(LevelFixture.OnePhaseLevel(0, 1), new[]
        {
            new ToolSetup("Filler", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.needsWaitTime = true;
                t.waitTime = 1f;
                t.needsToShowClockAnimation = clock;
                t.itemAnimatedWhenOverItem = animated;
                t.animationName = "Working";
                t.graphicsDissappearWhenTargetReached = disappears;
            }),
            new ToolSetup("Mirror", ToolFixtures.NoTargets),
        }, targetCount: 1, extra: (scene, fx) =>
        {
            w.Clock = scene.CreateObject("Clock", fx.Canvas);
            scene.CreateObject("Face", w.Clock).AddComponent<Animator>().Controller = LevelFixture.ToolController();
            w.Clock.SetActive(false);
            fx.Level.clockAnimationHolder = w.Clock;
            w.Buttons = scene.CreateObject("LevelButtons", fx.Canvas);
            fx.Tool(0).buttonsHolder = w.Buttons;
        });
        return w;
    }

    /// <summary>
    /// The times bracket each change. Without the clock the changes come at 1.0 (treated and
    /// counted) and 1.0 + 0.7 = 1.7 (buttons and dragging back). With it they come at 1.0
    /// (treated), 1.0 + 3.9 = 4.9 (counted) and 4.9 + 0.7 = 5.6, so 4.85 and 5.0 stand on either
    /// side of the clock's end.
    /// </summary>
    [Theory]
    // Without the clock: treated and counted when the wait ends, buttons and dragging back 0.7 s later (last target).
    [InlineData(false, 0.95f, false, false, 0, false, false)]
    [InlineData(false, 1.05f, true, false, 1, false, false)]
    [InlineData(false, 1.65f, true, false, 1, false, false)]
    [InlineData(false, 1.8f, true, false, 1, true, true)]
    // With the clock: treated when the wait ends, the clock shows for 3.9 s, and only then is the tool counted.
    [InlineData(true, 0.95f, false, false, 0, false, false)]
    [InlineData(true, 1.05f, true, true, 0, false, false)]
    [InlineData(true, 4.85f, true, true, 0, false, false)]
    [InlineData(true, 5.0f, true, false, 1, false, false)]
    [InlineData(true, 5.55f, true, false, 1, false, false)]
    [InlineData(true, 5.7f, true, false, 1, true, true)]
    public void A_wait_treats_the_target_at_its_end_and_the_clock_adds_its_own_time(
        bool clock, float seconds, bool treated, bool clockShown, int counted, bool buttonsBack, bool draggingBack)
    {
        var w = Waiting(clock);
        var f = w.F;
        Touch(f, 0, f.Targets[0]);
        Assert.True(f.Tool(0).alreadyWaiting);
        Assert.False(w.Buttons.ActiveSelf);
        f.Release();

        // One frame of the time since the touch was already spent inside Touch.
        f.Host.StepSeconds(seconds - f.Host.FrameSeconds);

        Assert.Equal(treated, f.Tool(0).itemsDone[0]);
        // alreadyWaiting covers only the tool's own wait: at 1.05 with the clock it is off again
        // while the clock is still showing and the tool is not yet counted.
        Assert.Equal(!treated, f.Tool(0).alreadyWaiting);
        Assert.Equal(clockShown, w.Clock.ActiveSelf);
        Assert.Equal(counted, f.Level.phaseQuestsCompleted[0]);
        Assert.Equal(buttonsBack, w.Buttons.ActiveSelf);
        // Dragging is off for both tools during the sequence, not just for the one in use.
        Assert.Equal(draggingBack, f.Drag(0).Enabled);
        Assert.Equal(draggingBack, f.Drag(1).Enabled);
        f.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tool_put_back_from_its_target_still_treats_that_target_when_the_wait_ends(bool animated)
    {
        // An animated tool forgets the area it left; the wait must not.
        var w = Waiting(clock: false, animated: animated);
        var f = w.F;
        Touch(f, 0, f.Targets[0]);
        // After 0.3 s activeGameobject is null for the animated tool and still set for the other,
        // so the end of the wait cannot depend on it to know which target to treat.
        f.Host.StepSeconds(0.3f);
        Assert.Equal(animated, f.Tool(0).activeGameobject == null);

        f.Host.StepSeconds(1f);

        Assert.True(f.Tool(0).itemsDone[0]);
        Assert.False(f.Tool(0).alreadyWaiting);
        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        f.Host.StepSeconds(1f);
        Assert.True(w.Buttons.ActiveSelf);
        Assert.True(f.Drag(1).Enabled);
        f.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.1f, false)]
    public void Disappearing_graphics_leave_the_tool_invisible_where_dropped_until_the_wait_ends(float seconds, bool invisible)
    {
        var w = Waiting(clock: false, disappears: true);
        var f = w.F;
        Touch(f, 0, f.Targets[0]);
        var dropped = f.Tools[0].LocalPosition;
        f.Release();
        f.Host.StepSeconds(seconds - f.Host.FrameSeconds);

        var group = f.Tools[0].GetComponent<CanvasGroup>()!;
        Assert.Equal(invisible ? 0f : 1f, group.Alpha);
        Assert.Equal(!invisible, f.Drag(0).returnToStartPosition);
        // The last target's wait ends without the 0.7 s pause when the graphics disappeared.
        Assert.Equal(!invisible, w.Buttons.ActiveSelf);
        // Once the wait is over the tool is visible and free to go home, so the check changes from
        // an unmoved position to a glide that finishes in time.
        if (invisible) Assert.Equal(dropped, f.Tools[0].LocalPosition);
        else Assert.True(f.Host.RunUntil(() => !f.Drag(0).returningToStartPosition, 2f));
        f.Host.AssertNoFaults();
    }

    // ----- popups and panels -----

    public enum Opener { Popup, PerTargetPopup, Panel, PopupAfterPrerequisite, PopupWhileAnotherIsOpen, PopupOnly }

    /// <summary>
    /// disableAfter is the delay from the touch until dragging stops: 0.05 for a popup opened
    /// directly, 0.4 for a panel or a tool with a prerequisite. Only the popup-only tool leaves its
    /// target untreated, and only the touch made while another popup is open is counted at once.
    /// </summary>
    [Theory]
    [InlineData(Opener.Popup, "ToolPopup", 0.05f, true, 0)]
    // A tool with a popup per target is counted by the choice made in that popup, not by the touch.
    [InlineData(Opener.PerTargetPopup, "TargetPopup1", 0.05f, true, 0)]
    [InlineData(Opener.Panel, "ToolPanel", 0.4f, true, 0)]
    [InlineData(Opener.PopupAfterPrerequisite, "ToolPopup", 0.4f, true, 0)]
    [InlineData(Opener.PopupWhileAnotherIsOpen, "OtherPopup", 0.05f, true, 1)]
    [InlineData(Opener.PopupOnly, "ToolPopup", 0.05f, false, 0)]
    public void A_placing_tool_opens_its_popup_through_the_level_menus_and_stops_all_dragging_a_moment_later(
        Opener opener, string shownPopup, float disableAfter, bool treated, int countedByTouch)
    {
        var prerequisite = opener == Opener.PopupAfterPrerequisite;
        SceneObject other = null!;
        var popups = new Dictionary<string, SceneObject>();
        var f = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[]
        {
            new ToolSetup("Spray", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.itemDependsOnThisItem = prerequisite;
                if (!prerequisite) ToolFixtures.NoTargets(t);
            }),
            new ToolSetup("Braces", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.itemNeedsToBeDoneBeforeThisOne = prerequisite;
                t.opensPopup = opener != Opener.Panel;
                t.opensPanel = opener == Opener.Panel;
                t.opensAppropriatePanel = opener == Opener.PerTargetPopup;
                t.justOpensPopup = opener == Opener.PopupOnly;
            }),
        }, targetCount: 2, extra: (scene, fx) =>
        {
            // All five are built in each case, so the test can also show that the four others stay
            // closed.
            foreach (var name in new[] { "ToolPopup", "TargetPopup0", "TargetPopup1", "ToolPanel", "OtherPopup" })
                popups[name] = ToolFixtures.Popup(scene, fx.Canvas, name);
            other = popups["OtherPopup"];
            var braces = fx.Tool(1);
            if (opener == Opener.Panel) braces.itemPanel = popups["ToolPanel"];
            else if (opener == Opener.PerTargetPopup) braces.popupItems = new[] { popups["TargetPopup0"], popups["TargetPopup1"] };
            else braces.itemPopup = popups["ToolPopup"];
            if (prerequisite)
            {
                // The link is set on both tools: Spray knows which tool depends on it, and Braces
                // knows which one has to come first.
                fx.Tool(0).itemThatDependsOnThisItem = braces;
                braces.itemThatNeedToBeDone = fx.Tool(0);
            }
        });
        var braces = f.Tool(1);
        var target = f.Targets[1];
        if (prerequisite)
        {
            // Spray treats the same target first, because a dependent tool does not treat a target
            // that its prerequisite has not.
            Touch(f, 0, target);
            f.Release();
            f.Host.StepSeconds(0.5f);
        }
        if (opener == Opener.PopupWhileAnotherIsOpen)
        {
            // The menu manager's arrival sequence clears the popup flags when it ends: open the
            // other popup after it, as a player would.
            f.Host.StepSeconds(1.5f);
            f.Menus.ShowPopUpMenu(other);
        }
        var countedBefore = f.Level.phaseQuestsCompleted[0];
        // i is the target's place in the tool's own list, which can differ from its place in
        // f.Targets. With two targets the other one is 1 - i: 1 when i is 0, and 0 when i is 1.
        var i = braces.TargetIndex(target);
        Assert.True(i >= 0);
        // The other target is already treated, so this touch is the tool's last: the finish test decides the count.
        braces.itemsDone[1 - i] = true;

        Touch(f, 1, target);

        // A per-target popup follows the target's place among the candidates, whatever order the targets were drawn in.
        var expected = popups[shownPopup];
        Assert.Same(expected.GetComponent<Menu>(), f.Menus.currentPopUpMenu);
        Assert.True(expected.ActiveSelf);
        Assert.All(popups.Values.Where(p => p != expected), p => Assert.False(p.ActiveSelf));
        // The hold has ended although the test never calls Release for this tool.
        Assert.False(f.Drag(1).isHoldingItem);
        Assert.Equal(treated, braces.itemsDone[i]);
        Assert.Equal(countedByTouch, f.Level.phaseQuestsCompleted[0] - countedBefore);

        // Samples 0.03 s on either side of the delay: for 0.4, both tools can still be dragged at
        // 0.37 and neither at 0.43.
        f.Host.StepSeconds(disableAfter - 0.03f);
        Assert.True(f.Drag(0).Enabled && f.Drag(1).Enabled);
        f.Host.StepSeconds(0.06f);
        Assert.False(f.Drag(0).Enabled || f.Drag(1).Enabled);
        f.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_popup_only_tool_opens_its_popup_again_on_a_treated_target_unless_it_opens_a_mini_game(bool miniGame)
    {
        SceneObject popup = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[]
        {
            new ToolSetup("Crown", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.opensPopup = true;
                t.justOpensPopup = true;
                t.thisItemOpensMiniGame = miniGame;
            }),
        }, targetCount: 1, extra: (scene, fx) => fx.Tool(0).itemPopup = popup = ToolFixtures.Popup(scene, fx.Canvas, "CrownPopup"));
        // The target is marked as treated in advance, so only a tool that ignores that mark opens
        // its popup. The mini-game tool respects it and stays in the hand.
        f.Tool(0).itemsDone[0] = true;

        Touch(f, 0, f.Targets[0]);

        Assert.Equal(!miniGame, popup.ActiveSelf);
        Assert.Equal(!miniGame, f.Menus.popupOpened);
        Assert.Equal(miniGame, f.Drag(0).isHoldingItem);
    }

    // ----- going onto the target -----

    [Theory]
    [InlineData(true, 0f, 1.9f, false)]
    [InlineData(true, 0f, 2.1f, true)]
    [InlineData(false, 0.5f, 1.9f, false)]
    [InlineData(false, 0.5f, 2.1f, true)]
    [InlineData(false, 5f, 2.1f, true)]
    public void A_tool_going_onto_its_target_stays_there_two_seconds_then_opens_its_popup(bool byTouch, float timeOnPosition, float seconds, bool opened)
    {
        // The rows without a touch pass timeOnPosition as 0.5 or 5 and expect the same two
        // seconds, so the argument does not move the moment the popup opens. The touch rows do not
        // use it.
        SceneObject popup = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0, 1), new[]
        {
            new ToolSetup("Pliers", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.opensPopup = true;
                t.goesToAppropriatePositionAndAnimate = true;
                t.itemAnimatedWhenOverItem = true;
                t.animationName = "Working";
            }),
            new ToolSetup("Mirror", ToolFixtures.NoTargets),
        }, targetCount: 1, extra: (scene, fx) => fx.Tool(0).itemPopup = popup = ToolFixtures.Popup(scene, fx.Canvas, "PliersPopup"));
        var target = f.Targets[0];
        if (byTouch) Touch(f, 0, target);
        else
        {
            // The direct call gets one frame as well, so both ways in have spent the same time
            // before the stepping below.
            f.Tool(0).GoToPositionAndAnimate(target, timeOnPosition);
            f.Host.Step();
        }

        f.Host.StepSeconds(0.5f);
        // Patient and tool row both sit at the canvas origin, so the goal is the target's own local position.
        var goal = new Vector3(target.LocalPosition.X, target.LocalPosition.Y, 0f);
        Assert.Equal(goal, f.Tools[0].LocalPosition);
        Assert.Equal("Working", f.Tool(0).anim!.CurrentStateName);
        Assert.False(f.Drag(1).Enabled);
        Assert.False(popup.ActiveSelf);

        // One frame, 0.5 s and this remainder add up to seconds, so 1.9 and 2.1 fall just before
        // and just after the end of the stay.
        f.Host.StepSeconds(seconds - 0.5f - f.Host.FrameSeconds);

        Assert.Equal(opened, popup.ActiveSelf);
        Assert.Equal(opened, f.Menus.currentPopUpMenu == popup.GetComponent<Menu>());
        // The tool still counts as held while it stays on the target, and is let go when the popup
        // opens.
        Assert.Equal(!opened, f.Drag(0).isHoldingItem);
        Assert.Equal(opened, f.Drag(0).returnToStartPosition);
        if (opened)
        {
            Assert.Equal("PliersIdle", f.Tool(0).anim!.CurrentStateName);
            f.Host.StepSeconds(0.2f);
            // Dragging is switched back on for the glide home, then off again while the popup is open.
            Assert.False(f.Drag(0).Enabled || f.Drag(1).Enabled);
        }
        f.Host.AssertNoFaults();
    }
}
