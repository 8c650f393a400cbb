/*
 * Runs the level manager inside fixture levels, from laying out the listed tools to moving through
 * phases and counting finished quests. The level text names tools by their index in the fixture's
 * tool array and says how many belong to each phase. Set-up places listed tools and removes
 * unlisted hold tools. After that the tests call the manager's click and finish methods directly
 * and read the counters, buttons and animator state that result.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.Level;

public sealed class LevelManagerTests
{
    /// <summary>
    /// The position in the array is the number the level text uses, so the row must reach the
    /// highest listed index. Where special gives null, a plain tool fills the gap.
    /// </summary>
    private static ToolSetup[] Row(int count, Func<int, ToolSetup?> special) =>
        Enumerable.Range(0, count).Select(i => special(i) ?? new ToolSetup($"T{i}", Kind: ToolKind.Plain)).ToArray();

    [Fact]
    public void Two_phases_are_laid_out_at_their_slots_with_the_camera_button_after_the_last_tool()
    {
        // The phases take 2 and 1 tools, that is 4 and 7, then 12. The fourth entry, 30, lies
        // beyond those three and is the camera button.
        var xml = LevelFixture.Levels(("1", 2, "2,1", new[] { 4, 7, 12, 30 }));
        var f = new LevelFixture(xml, Row(31, i => i switch
        {
            4 or 7 or 12 => new ToolSetup($"T{i}"),
            30 => new ToolSetup("CameraButton", Kind: ToolKind.Plain),
            _ => null,
        }));

        Assert.Equal(new[] { 2, 1 }, f.Level.phaseQuests);
        Assert.Equal(new[] { 0, 0 }, f.Level.phaseQuestsCompleted);
        // Tools of the first phase stand 180 apart, at -110 and 70. The second phase has its place
        // at x 1600, where the camera button is expected at the same position as tool 12.
        Assert.Equal(new Vector3(-110, -600, 0), f.Tools[4].LocalPosition);
        Assert.Equal(new Vector3(70, -600, 0), f.Tools[7].LocalPosition);
        Assert.Equal(new Vector3(1600, -600, 0), f.Tools[12].LocalPosition);
        Assert.Equal(new Vector3(1600, -600, 0), f.Tools[30].LocalPosition);
        // The drag script's home must be the slot, since a released tool glides back to
        // startPosition.
        Assert.Equal(f.Tools[12].LocalPosition, f.Drag(12).startPosition);
        Assert.Same(f.Level, LevelManager.levelManager);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Unlisted_hold_tools_go_with_their_candidates_and_other_tools_stay()
    {
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[]
        {
            new ToolSetup("Listed"), new ToolSetup("Unlisted"), new ToolSetup("Plain", Kind: ToolKind.Plain),
        });
        f.Host.Step();

        Assert.True(f.Tools[1].IsDestroyed);
        // The targets go with the unlisted tool even though the listed hold tool remains.
        Assert.All(f.Targets, t => Assert.True(t.IsDestroyed));
        Assert.False(f.Tools[2].IsDestroyed);
        Assert.False(f.Tools[0].IsDestroyed);
    }

    [Fact]
    public void A_tool_of_neither_kind_at_the_head_of_a_phase_is_offered_every_slot_and_never_placed()
    {
        // The plain tool, index 1, heads the list and the hold tool, index 0, comes after it. Both
        // are expected at y -400, 120 apart, and not in slots.
        var xml = LevelFixture.Levels(("1", 2, "4,1", new[] { 1, 0 }));
        var f = new LevelFixture(xml, new[] { new ToolSetup("Hold"), new ToolSetup("Plain", Kind: ToolKind.Plain) });

        Assert.Equal(new Vector3(-300 + 120, -400, 0), f.Tools[1].LocalPosition);
        // Phase 1 starts with the same plain tool, so the hold tool behind it is not placed either.
        Assert.Equal(new Vector3(-300, -400, 0), f.Tools[0].LocalPosition);
    }

    [Fact]
    public void A_missing_level_file_gives_no_phases_removes_the_hold_tools_and_names_the_resource()
    {
        // Without a text no tool is listed, so the hold tool is removed just as an unlisted one
        // would be.
        var f = new LevelFixture(null, new[] { new ToolSetup("Hold") });
        f.Host.Step();

        Assert.Empty(f.Level.phaseQuests);
        Assert.True(f.Tools[0].IsDestroyed);
        Assert.True(f.Host.LogLines.Contains("'Levels' is missing"));
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_phase_is_finished_only_at_exactly_its_quest_count()
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[] { new ToolSetup("A"), new ToolSetup("B") });
        var answers = new List<bool>();
        // With a quest count of 2, the check after each finish compares 1, 2 and 3 with it. The
        // third answer is false because the count must be equal, not merely reached.
        for (var i = 0; i < 3; i++)
        {
            f.Level.FinishQuest();
            answers.Add(f.Level.CheckIfPhaseIsFinished());
        }
        Assert.Equal(new[] { false, true, false }, answers);
        Assert.True(f.SuccessParticles.GetComponent<Engine.Particles.ParticleSystem>()!.IsPlaying);
    }

    /// <summary>
    /// N stands for a click on next and P for one on previous. "NNN" passes the last index, 2, and
    /// ends at 3 with the clip of the move before; "P" at phase 0 changes nothing. "NNPP" ends with
    /// the next button shown and "NP" without it, so the path taken matters as well as the phase
    /// reached.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, false, "")]
    [InlineData("N", 1, true, false, "Phase1To2")]
    [InlineData("NN", 2, true, false, "Phase2To3")]
    [InlineData("NNN", 3, true, false, "Phase2To3")]
    [InlineData("NNP", 1, true, true, "Phase3To2")]
    [InlineData("NNPP", 0, false, true, "Phase2To1")]
    [InlineData("P", 0, false, false, "")]
    [InlineData("NP", 0, false, false, "Phase2To1")]
    public void Phase_buttons_follow_the_navigation_table(string presses, int phase, bool previousShown, bool nextShown, string played)
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 3, "1,1,1", new[] { 0 })), new[] { new ToolSetup("A") });
        // Both buttons start hidden, so one that is visible at the end was shown by the clicks.
        f.NextPhaseButton.SetActive(false);
        f.PreviousPhaseButton.SetActive(false);
        foreach (var press in presses)
            if (press == 'N') f.Level.NextPhaseClicked(); else f.Level.PreviousPhaseClicked();

        Assert.Equal(phase, f.Level.currentPhase);
        Assert.Equal(previousShown, f.PreviousPhaseButton.ActiveSelf);
        Assert.Equal(nextShown, f.NextPhaseButton.ActiveSelf);
        Assert.Equal(played == "" ? "LevelManagerIdle" : played, f.Level.phasesAnimator!.CurrentStateName);
    }

    [Fact]
    public void The_advancing_form_on_the_last_phase_shows_the_next_patient_button()
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 2, "1,1", new[] { 0, 1 })), new[] { new ToolSetup("A"), new ToolSetup("B") });
        f.NextPhaseButton.SetActive(false);
        f.NextPatientButton.SetActive(false);

        f.Level.FinishQuestAndAdvance();
        Assert.True(f.NextPhaseButton.ActiveSelf);
        Assert.False(f.NextPatientButton.ActiveSelf);

        // Hiding the button again makes the second half test the second call, not what the first
        // one left behind.
        f.NextPhaseButton.SetActive(false);
        f.Level.NextPhaseClicked();
        f.Level.FinishQuestAndAdvance();
        Assert.False(f.NextPhaseButton.ActiveSelf);
        Assert.True(f.NextPatientButton.ActiveSelf);
    }

    [Fact]
    public void A_tool_finished_past_the_last_phase_counts_nothing_and_does_not_fault()
    {
        var f = new LevelFixture(LevelFixture.Levels(("1", 1, "1", new[] { 0 })), new[] { new ToolSetup("A") });
        // With a single phase, the clicks move past index 0, the one entry in
        // phaseQuestsCompleted. Finishing a quest there must leave that entry at 0 and not index
        // beyond the list.
        f.Level.NextPhaseClicked();
        f.Level.NextPhaseClicked();
        f.Level.NextPhaseClicked();

        f.Level.FinishQuest();
        Assert.Equal(new[] { 0 }, f.Level.phaseQuestsCompleted);
        f.Host.AssertNoFaults();
    }
}
