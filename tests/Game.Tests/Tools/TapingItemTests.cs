/*
 * Drives a tool that is dropped on a tooth and then tapped a set number of times, and checks what
 * the player sees and what the level counts. Tests call Build for a fresh level, PlaceOn to drag
 * the tool onto a target, then Tap for the taps, in that order, because taps count only once the
 * tool is sitting on a target. Between taps they step the headless host long enough for the
 * animation to end. They read results from the tool's own flags, its animator and the level's
 * quest counts.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

public sealed class TapingItemTests
{
    private sealed class TapLevel
    {
        public LevelFixture F = null!;
        public TapingItem Tap = null!;
        public SceneObject Tool => Tap.SceneObject;
        public Animator Anim => Tool.GetComponent<Animator>()!;
    }

    /// <summary>
    /// A brush and a tapping tool aimed at the first <paramref name="targets"/> teeth, sharing one
    /// phase. With two phases the tapping tool is the first phase's and the brush the second's;
    /// with <paramref name="alone"/> the tapping tool is the level's only tool.
    /// </summary>
    private static TapLevel Build(int taps, int targets = 1, int phases = 1, Action<TapingItem>? configure = null, bool alone = false)
    {
        var t = new TapLevel();
        // The array numbers are positions in allItems as filled below: 0 is the brush, 1 the
        // tapping tool. So { 1, 0 } with "1,1" gives the tapping tool the first phase and the
        // brush the second.
        var xml = alone ? LevelFixture.OnePhaseLevel(1)
            : phases == 1 ? LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 }))
            : LevelFixture.Levels(("1", 2, "1,1", new[] { 1, 0 }));
        // The callback runs inside the fixture's constructor, so t.Tap is ready when Build
        // returns, but t.F is still null while it runs; use fx there.
        t.F = new LevelFixture(xml, new[] { new ToolSetup("Brush", ToolFixtures.NoTargets) }, targetCount: 3, extra: (scene, fx) =>
        {
            // The fixture makes three targets, so a larger count would still give the tool only
            // three.
            t.Tap = ToolFixtures.AddTapingTool(scene, fx.ToolRow, "Pump", new Vector3(0, -400, 0), fx.Targets.Take(targets).ToList(), taps);
            configure?.Invoke(t.Tap);
            fx.Level.allItems = new[] { fx.Tools[0], t.Tap.SceneObject };
            fx.Level.distanceBetweenPhases = 300;
            // Both buttons start hidden, so one found active later was shown by the level.
            fx.NextPhaseButton.SetActive(false);
            fx.NextPatientButton.SetActive(false);
        });
        return t;
    }

    /// <summary>
    /// Frames pass between the move and the release so that the tool is already over the target
    /// when it is let go.
    /// </summary>
    private static void PlaceOn(TapLevel t, SceneObject target)
    {
        t.F.Grab(t.Tool);
        t.F.MoveFingerTo(target);
        t.F.Host.Step(3);
        t.F.Release();
    }

    /// <summary>
    /// Aims at the tool's present place, wherever it sits, and steps one frame so that the tap's
    /// effect can be checked at once.
    /// </summary>
    private static void Tap(TapLevel t)
    {
        t.F.Host.TapScreen(t.F.ScreenOf(t.Tool));
        t.F.Host.Step();
    }

    [Fact]
    public void Dropped_on_its_target_the_tool_sits_there_waiting_for_taps_with_every_tool_off()
    {
        var t = Build(taps: 2);
        var f = t.F;
        PlaceOn(t, t.Tap.targetItems[0]);

        Assert.True(t.Tap.readyForTapping);
        Assert.Equal(f.Host.ScreenPointOf(t.Tap.targetItems[0]), f.ScreenOf(t.Tool));
        Assert.True(t.Tool.GetChild(1).ActiveSelf);
        Assert.True(t.Tap.tappingAnimationHolder!.ActiveSelf);
        Assert.True(t.Tap.tutorialObjectHolder!.ActiveSelf);
        Assert.False(f.Drag(0).Enabled);
        Assert.False(t.Tool.GetComponent<ItemDragScript>()!.Enabled);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Taps_before_the_last_play_the_tap_state_the_last_plays_the_final_one_and_a_tap_mid_animation_is_ignored()
    {
        var t = Build(taps: 3);
        var f = t.F;
        PlaceOn(t, t.Tap.targetItems[0]);

        Tap(t);
        Assert.True(t.Anim.IsInState("Working"));
        Assert.False(t.Tap.tappingAnimationHolder!.ActiveSelf);
        // Only 0.3 seconds into the animation, the next tap is dropped: after two taps and a
        // further half second, tapsOnItem is still 1.
        f.Host.StepSeconds(0.3f);
        Tap(t);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, t.Tap.tapsOnItem);
        Assert.True(t.Tap.tappingAnimationHolder!.ActiveSelf);

        Tap(t);
        Assert.True(t.Anim.IsInState("Working"));
        f.Host.StepSeconds(0.75f);
        Assert.Equal(2, t.Tap.tapsOnItem);
        Assert.False(t.Tap.itemsDone[0]);

        // The third of three taps is the last, so it plays the final state, and its end marks the
        // target done and counts the quest.
        Tap(t);
        Assert.True(t.Anim.IsInState("PumpTapingFinal"));
        f.Host.StepSeconds(0.75f);
        Assert.True(t.Tap.itemsDone[0]);
        Assert.False(t.Tap.readyForTapping);
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
        Assert.True(f.Drag(0).Enabled);
        Assert.True(f.Host.RunUntil(() => !t.Tool.GetComponent<ItemDragScript>()!.returningToStartPosition, 3f), "the tool did not glide home");
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_tool_with_two_targets_treats_the_second_after_the_first_and_counts_once()
    {
        var t = Build(taps: 2, targets: 2);
        var f = t.F;
        // Walks a copy of the list, so a change to targetItems while the tool works cannot break
        // the loop.
        foreach (var target in t.Tap.targetItems.ToList())
        {
            PlaceOn(t, target);
            Assert.True(t.Tap.readyForTapping, $"the tool did not sit down on {target.Name}");
            Tap(t);
            f.Host.StepSeconds(0.75f);
            Tap(t);
            f.Host.StepSeconds(0.75f);
            // itemsDone runs parallel to targetItems, so the target's index finds its flag.
            Assert.True(t.Tap.itemsDone[t.Tap.targetItems.IndexOf(target)], $"{target.Name} was not treated");
            // Leaves time for the glide home before the tool is grabbed again.
            f.Host.StepSeconds(1.5f);
        }
        Assert.True(t.Tap.CheckIfAllItemsAreFinished());
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
        f.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(1, "NextPatient")]
    [InlineData(2, "NextPhase")]
    public void Finishing_a_phase_with_a_tapping_tool_advances_the_level(int phases, string shown)
    {
        // The single phase needs the tapping tool alone, since an unused brush would keep the
        // phase open.
        var t = Build(taps: 1, phases: phases, alone: phases == 1);
        var f = t.F;
        var check = t.Tap.tutorialCheckImageObjectHolder!.GetChild(0).GetComponent<Animator>()!;
        PlaceOn(t, t.Tap.targetItems[0]);
        Tap(t);
        f.Host.StepSeconds(0.75f);

        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        Assert.True(check.IsInState("CheckIconFinished"));
        // Both buttons are checked in each row, so showing the wrong one, or both, fails.
        Assert.Equal(shown == "NextPatient", f.NextPatientButton.ActiveSelf);
        Assert.Equal(shown == "NextPhase", f.NextPhaseButton.ActiveSelf);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_tool_that_is_not_animated_over_its_target_can_be_placed_but_never_tapped()
    {
        var t = Build(taps: 1, configure: tap => tap.itemAnimatedWhenOverItem = false);
        PlaceOn(t, t.Tap.targetItems[0]);
        Assert.True(t.Tap.readyForTapping);
        Tap(t);
        // Longer than the 0.75 seconds after which a tap has counted in the other tests, so a zero
        // here is not just an early look.
        t.F.Host.StepSeconds(1f);
        Assert.Equal(0, t.Tap.tapsOnItem);
        Assert.False(t.Tap.itemsDone[0]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Pressing_shows_the_tutorial_unless_every_target_is_treated(bool allTreated, bool tutorialShown)
    {
        var t = Build(taps: 1, configure: tap => tap.thisItemTutorialImage = new Engine.Rendering.Sprite("tools/pump", 100, 100));
        // Sets the flag directly, so the press is tested without any tapping before it.
        if (allTreated) t.Tap.itemsDone[0] = true;
        t.F.Grab(t.Tool);
        Assert.Equal(tutorialShown, t.Tap.tutorialObjectHolder!.ActiveSelf);
        Assert.Equal(tutorialShown ? "tools/pump" : null, t.Tap.tutorialImageHolder!.Sprite?.Name);
        t.F.Release();
        Assert.False(t.Tap.tutorialObjectHolder!.ActiveSelf);
    }
}
