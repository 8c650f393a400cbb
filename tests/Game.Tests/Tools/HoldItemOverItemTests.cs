/*
 * Covers how a tool's work builds up until a target is treated: by time spent over it, by rubbing
 * strokes, or by a single touch for placing tools. OneTool supplies the single-tool level for the
 * simple cases, while the two prerequisite tests build a two-tool level, link the tools and run a
 * frame before checking anything. Tests that do work grab the tool, move the finger, step the
 * host, and then read itemsDone, the remaining countdown or the visible result.
 */
using System.Numerics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

public sealed class HoldItemOverItemTests
{
    /// <summary>
    /// The phase holds just this tool, so finishing it shows up as a count of 1 in
    /// phaseQuestsCompleted.
    /// </summary>
    private static LevelFixture OneTool(Action<HoldItemOverItem> configure, int targets = 1) =>
        new(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush", configure) }, targets);

    /// <summary>
    /// 3 / 1 gives 3 s and 3 / 2 gives 1.5 s. Each row is checked 0.1 s before and 0.1 s after that
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 1.5f)]
    public void A_timed_tool_needs_progress_time_over_speed_seconds_of_overlap(float speed, float seconds)
    {
        var f = OneTool(t => { t.progressTime = 3f; t.itemsProgressSpeed = speed; });
        var tool = f.Tool(0);
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Targets[0]);

        f.Host.StepSeconds(seconds - 0.1f);
        Assert.False(tool.itemsDone[0]);
        f.Host.StepSeconds(0.2f);
        Assert.True(tool.itemsDone[0]);
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Work_left_halfway_continues_from_the_remaining_countdown()
    {
        var f = OneTool(t => t.progressTime = 1f);
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Targets[0]);
        // 0.6 s of a 1 s countdown leaves about 0.4. The second spent away would use that up if it
        // counted, and the last 0.5 s is enough only because the work does not start over.
        f.Host.StepSeconds(0.6f);
        f.MoveFingerToCanvas(new Vector2(300, -100));
        f.Host.StepSeconds(1f);
        var left = f.Tool(0).progressTimeByItem[0];
        Assert.InRange(left, 0.3f, 0.5f);

        f.MoveFingerTo(f.Targets[0]);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Tool(0).itemsDone[0]);
    }

    [Theory]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(0f, 0f, false)]
    public void A_rubbing_tool_counts_only_frames_that_move_right_or_up(float dx, float dy, bool progresses)
    {
        // The countdown of 10 is far longer than the stroke, so the target cannot be finished in
        // the middle of the measurement.
        var f = OneTool(t => { t.rub = true; t.progressTime = 10f; });
        f.Grab(f.Tools[0]);
        var screen = f.ScreenOf(f.Targets[0]);
        f.Host.MoveToScreen(screen);
        f.Host.StepSeconds(0.2f);
        // Read after the tool has settled on the target, so the move that brought it there is not
        // part of what is measured.
        var before = f.Tool(0).progressTimeByItem[0];

        // One pixel a frame in one direction keeps the tool over the target for the whole stroke.
        for (var frame = 0; frame < 40; frame++)
        {
            screen += new Vector2(dx, dy);
            f.Host.MoveToScreen(screen);
            f.Host.Step();
        }
        var spent = before - f.Tool(0).progressTimeByItem[0];
        if (progresses) Assert.True(spent > 0.1f, $"spent {spent}");
        else Assert.True(spent < 0.05f, $"spent {spent} moving ({dx}, {dy})");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_stops_just_below_half_and_the_image_vanishes_at_completion(bool shrink)
    {
        var f = OneTool(t => { t.fadeout = true; t.scale = shrink; t.progressTime = 2f; });
        var image = f.Tool(0).fadeoutImages[0];
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Targets[0]);

        // At 1.6 of 2 s a straight fade would have left 0.2, so a value just under 0.5 shows that
        // the fade stopped early. Completion then takes it to 0.
        f.Host.StepSeconds(1.6f);
        Assert.InRange(image.Color.A, 0.49f, 0.5f);
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Tool(0).itemsDone[0]);
        Assert.Equal(0f, image.Color.A);
        // A shrinking image is back at full scale once it has vanished.
        if (shrink) Assert.Equal(Vector3.One, image.SceneObject.LocalScale);
    }

    [Fact]
    public void A_dependent_tool_gets_the_prerequisite_targets_in_the_same_order()
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[]
        {
            new ToolSetup("Spray", t => { t.itemDependsOnThisItem = true; t.targetItemsCountMin = 2; t.targetItemsCountMax = 2; }),
            new ToolSetup("Suction", t => t.itemNeedsToBeDoneBeforeThisOne = true),
        }, targetCount: 4, extra: (_, fx) =>
            fx.Tool(0).itemThatDependsOnThisItem = fx.Tool(1));
        // Both directions of the link are in place before the first frame is run.
        f.Tool(1).itemThatNeedToBeDone = f.Tool(0);
        f.Host.Step();

        // Two of the four candidates are chosen. The list comparison is sensitive to order, and
        // the 4 - 2 = 2 left over are destroyed.
        Assert.Equal(2, f.Tool(0).targetItems.Count);
        Assert.Equal(f.Tool(0).targetItems, f.Tool(1).targetItems);
        Assert.Equal(new[] { false, false }, f.Tool(1).itemsDone);
        Assert.Equal(2, f.Targets.Count(t => t.IsDestroyed));
    }

    [Fact]
    public void A_dependent_tool_over_an_untreated_target_makes_the_prerequisite_blink_until_it_leaves()
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[]
        {
            new ToolSetup("Spray", t => t.itemDependsOnThisItem = true),
            new ToolSetup("Suction", t => t.itemNeedsToBeDoneBeforeThisOne = true),
        }, targetCount: 1, extra: (_, fx) => fx.Tool(0).itemThatDependsOnThisItem = fx.Tool(1));
        f.Tool(1).itemThatNeedToBeDone = f.Tool(0);
        f.Host.Step();

        // Spray has not treated the target yet, so Suction leaves it untreated and Spray blinks
        // instead.
        f.Grab(f.Tools[1]);
        f.MoveFingerTo(f.Targets[0]);
        f.Host.StepSeconds(0.1f);
        Assert.Equal("ItemBlinking", f.Tool(0).anim!.CurrentStateName);
        Assert.False(f.Tool(1).itemsDone[0]);

        f.MoveFingerToCanvas(new Vector2(300, -100));
        f.Host.StepSeconds(0.1f);
        Assert.Equal("SprayIdle", f.Tool(0).anim!.CurrentStateName);
    }

    [Fact]
    public void A_placing_tool_treats_its_target_on_touch()
    {
        var f = OneTool(t => t.justDragToAppropriatePlace = true);
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Targets[0]);
        f.Host.Step();

        Assert.True(f.Tool(0).itemsDone[0]);
        Assert.Equal("ItemDoneAnimation", f.Tool(0).finishedUsingItemMarkHolder!.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
    }

    [Fact]
    public void An_area_chosen_again_by_a_second_choice_is_a_live_target()
    {
        var f = OneTool(t => t.justDragToAppropriatePlace = true);
        var tool = f.Tool(0);
        var area = tool.targetItems[0];
        // Choosing again with the same area as the only candidate adds it a second time, so
        // targetItems holds two entries for one object. itemsDone must still have a single entry,
        // or one touch could not finish the tool.
        tool.allTargetItems.Clear();
        tool.allTargetItems.Add(area);
        tool.SetItemAwake();
        Assert.Equal(new[] { area, area }, tool.targetItems);

        f.Grab(f.Tools[0]);
        f.MoveFingerTo(area);
        f.Host.Step();

        Assert.Equal(new[] { true }, tool.itemsDone);
        Assert.Equal(new[] { 1 }, f.Level.phaseQuestsCompleted);
    }

    /// <summary>
    /// In the last row the popup-only touch leaves the target untreated, so the picture stays
    /// although hiding is switched on.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_placing_tool_that_hides_its_targets_picture_hides_it_when_the_touch_treats_the_target(bool hide, bool popupOnly, bool pictureStays)
    {
        var f = OneTool(t => { t.justDragToAppropriatePlace = true; t.hideTargetGraphics = hide; t.justOpensPopup = popupOnly; });
        var picture = f.Targets[0].FindChild("AnimationHolder")!;
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Targets[0]);
        f.Host.Step();
        Assert.Equal(!popupOnly, f.Tool(0).itemsDone[0]);
        Assert.Equal(pictureStays, picture.ActiveSelf);
        f.Host.AssertNoFaults();
    }
}
