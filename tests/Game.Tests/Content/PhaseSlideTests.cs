using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// A child presses the phase arrow early and grabs a tool of the phase that is sliding away.
/// Counted there, the tool would push the new phase past its total and leave its own phase
/// one short for good; it stays in the tray until its own phase is shown again.
/// </summary>
public sealed class PhaseSlideTests
{
    [Theory]
    [InlineData(0, 1, 0.05f)] // bunny: the water spray, just after the arrow
    [InlineData(0, 1, 0.4f)] // bunny: the water spray, half-way out
    [InlineData(6, 9, 0.2f)] // girl: the stethoscope
    public void A_tool_of_the_phase_sliding_away_cannot_be_picked_up_and_still_counts_for_its_own_phase(int patient, int tool, float secondsAfterArrow)
    {
        var game = new LevelContentHost(patient);
        game.PressOpenMouth();
        var level = game.Level;
        var hold = game.Tool(tool);
        var drag = game.Item(tool).GetComponent<ItemDragScript>()!;
        Assert.Equal(0, level.currentPhase);

        game.Tap(level.nextPhaseButton!);
        game.Host.StepSeconds(secondsAfterArrow);
        Assert.Equal(1, level.currentPhase);
        game.Grab(game.Item(tool), game.WorkPoint(hold.targetItems[^1]));
        Assert.False(drag.isHoldingItem, $"{game.Item(tool).Name} was picked up from the phase sliding away");
        game.Hold(3f);
        game.Release();
        Assert.All(hold.itemsDone, done => Assert.False(done));
        Assert.Equal(new[] { 0, 0, 0 }, level.phaseQuestsCompleted);

        game.PressArrow(level.previousPhaseButton!);
        Assert.Equal(0, level.currentPhase);
        game.HoldOver(tool);
        game.Host.StepSeconds(1f);
        Assert.Equal(new[] { 1, 0, 0 }, level.phaseQuestsCompleted);
        game.AssertHealthy();
    }
}
