/*
 * Drives the stuck-child hint frame by frame on a headless level and checks when it comes, what it
 * points at and what sends it away. Each test builds its own level through LevelContentHost,
 * mostly by way of OpenLevel, then steps simulated time and reads the HintGuide found at
 * Canvas/StuckHint. A touch restarts the idle clock, so seconds are counted from the last press or
 * release. The longest test feeds HintedTool, HintedTarget and HandGoal back as finger movements
 * until two phases are done.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The hint for a stuck child, on the real Level scene with the bunny, her mouth open.</summary>
public sealed class HintGuideTests
{
    /// <summary>
    /// Opens the mouth before handing out the hint, since no hint comes until then; the last test
    /// builds its level by hand for that reason.
    /// </summary>
    private static (LevelContentHost Game, HintGuide Hint) OpenLevel()
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        var hint = game.Host.Require("Canvas/StuckHint").GetComponent<HintGuide>()!;
        return (game, hint);
    }

    /// <summary>
    /// The two rows bracket the idle time: no hint 5.6 s after the tap, a hint 6.7 s after it.
    /// </summary>
    [Theory]
    [InlineData(5.6f, false)]
    [InlineData(6.7f, true)]
    public void The_hint_comes_after_the_idle_time_and_not_before(float idle, bool shown)
    {
        var (game, hint) = OpenLevel();
        // The opening sequence is over; a tap somewhere calm starts the idle clock from now.
        game.Host.Tap(new Vector2(-300, 300));
        game.Host.StepSeconds(idle);
        Assert.Equal(shown, hint.IsShowing);
        Assert.Equal(shown, hint.hand!.ActiveSelf);
        game.AssertHealthy();
    }

    public static TheoryData<string> Touches => new() { "tap-background", "hold-on-patient", "press-tool" };

    [Theory]
    [MemberData(nameof(Touches))]
    public void Any_touch_puts_the_hint_away_and_the_tool_back_still(string touch)
    {
        var (game, hint) = OpenLevel();
        game.Host.StepSeconds(7f);
        Assert.True(hint.IsShowing);
        var tool = hint.HintedTool!;
        // Taken as zero and not read from the tool, because the hint is already showing and may
        // have turned it.
        var restRotation = 0f;
        game.Host.StepSeconds(0.1f);
        Assert.NotEqual(restRotation, tool.LocalEulerAngles.Z);

        switch (touch)
        {
            case "tap-background": game.Host.Tap(new Vector2(-300, 300)); break;
            // This press and the next leave the finger down, so the PointerDown branch below runs
            // for them and not for the tap.
            case "hold-on-patient": game.Host.PressAt(new Vector2(0, 300)); game.Host.Step(); break;
            case "press-tool": game.Host.PressAt(game.CanvasPointOf(tool)); game.Host.Step(); break;
        }
        Assert.False(hint.IsShowing);
        Assert.False(hint.hand!.ActiveSelf);
        Assert.Equal(restRotation, tool.LocalEulerAngles.Z);

        // A finger that stays down keeps the hint away; from the last touch it waits its whole idle time again.
        if (game.Host.PointerDown)
        {
            game.Host.StepSeconds(7f);
            Assert.False(hint.IsShowing);
            game.Host.Release();
        }
        // No hint at 5 s but one by 6.5 s, which fits the bracket above. After a hold of 7 s this
        // also shows that the clock starts at the release: had it run on during the hold, the hint
        // would be there at once.
        game.Host.StepSeconds(5f);
        Assert.False(hint.IsShowing);
        game.Host.StepSeconds(1.5f);
        Assert.True(hint.IsShowing);
    }

    [Fact]
    public void A_child_who_follows_the_hand_treats_the_bunny_through_the_first_two_phases()
    {
        var (game, hint) = OpenLevel();
        var lm = game.Level;
        for (var phase = 0; phase < 2; phase++)
        {
            // The cap of 20 steps ends the loop when the hints never finish the phase; the
            // assertion after the loop then reports it.
            for (var step = 0; step < 20 && !lm.CheckIfPhaseIsFinished(); step++)
            {
                Assert.True(game.Host.RunUntil(() => hint.IsShowing, 8f), $"phase {phase + 1}, step {step}: no hint came");
                var tool = hint.HintedTool;
                Assert.True(tool is not null, $"phase {phase + 1}, step {step}: the hint points at {hint.HintedButton?.Name} before the phase is done");
                var target = hint.HintedTarget!;
                var hold = tool!.GetComponent<HoldItemOverItem>()!;
                // targetItems and itemsDone share their indices, so this one index proves that the
                // target is still open and, after the rubbing, that it was treated.
                var index = hold.targetItems.IndexOf(target);
                Assert.True(index >= 0 && !hold.itemsDone[index], $"{tool.Name} is hinted at {target.Name}, which it has no work on");
                if (hold.itemNeedsToBeDoneBeforeThisOne)
                    Assert.True(hold.CheckIfNeededItemIsFinishedForCurrentObject(target), $"{tool.Name} is hinted at {target.Name} before its prerequisite treated it");

                // Kept in a local before the grab, because the grab is a touch and puts the hint
                // away.
                var goal = hint.HandGoal;
                game.Grab(tool, goal);
                game.Rub(goal, 2f);
                Assert.True(hold.itemsDone[index], $"following the hint, {tool.Name} did not treat {target.Name}");
                game.Release();
            }
            Assert.True(lm.CheckIfPhaseIsFinished(), $"phase {phase + 1} not finished by following the hints");

            // Nothing left to treat: the hand taps the arrow that goes on.
            Assert.True(game.Host.RunUntil(() => hint.IsShowing, 8f));
            Assert.Null(hint.HintedTool);
            Assert.Same(lm.nextPhaseButton, hint.HintedButton);
            game.Tap(lm.nextPhaseButton!);
            game.Host.StepSeconds(1.2f);
            // currentPhase counts from zero: it reads 1 after the first round and 2 after the
            // second.
            Assert.Equal(phase + 1, lm.currentPhase);
        }
        game.AssertHealthy();
    }

    [Fact]
    public void No_hint_before_the_mouth_is_open_or_while_every_tool_is_switched_off()
    {
        var game = new LevelContentHost(patient: 0);
        var hint = game.Host.Require("Canvas/StuckHint").GetComponent<HintGuide>()!;
        // 8 s is longer than the idle time, so a missing hint is due to the closed mouth and not
        // to a clock still running.
        game.Host.StepSeconds(8f);
        Assert.False(hint.IsShowing);

        game.PressOpenMouth();
        // Every tool off (as while a tool waits on a target): nothing to point at, and no button goes on yet.
        foreach (var child in game.Level.innerItemsHolder!.Children)
            if (child.GetComponent<SmileClinic.Game.Level.ItemDragScript>() is { } drag) drag.Enabled = false;
        game.Host.StepSeconds(8f);
        Assert.False(hint.IsShowing);
    }
}
