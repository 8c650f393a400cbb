/*
 * Loads the real level for two patients and presses the hand-turn toggle twice, checking the
 * animator state and the hand's scale after each turn.
 */
namespace SmileClinic.Game.Tests.Content;

/// <summary>The hand-turn button on the real Level: the figure's own hand turns back and forth.</summary>
public sealed class HandTurnTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_hand_turn_button_turns_the_patients_own_hand_to_the_back_and_to_the_front_again(int patient)
    {
        var level = new LevelContentHost(patient);
        var lm = level.Level;
        Assert.NotNull(lm.handAnimator);
        // Guards against the level driving an animator outside the created character.
        Assert.True(lm.handAnimator!.SceneObject.IsChildOf(lm.characterHolder!), "the hand is the created figure's");

        lm.ToggleTurnHandButton();
        level.Host.StepSeconds(0.5f);
        Assert.True(lm.handAnimator.IsInState("FrontToBackTurn"));
        // The sign of the X scale tells the sides apart: negative is the back, positive the front.
        Assert.True(lm.handAnimator.SceneObject.LocalScale.X < 0, "turned to the back");

        lm.ToggleTurnHandButton();
        level.Host.StepSeconds(0.5f);
        Assert.True(lm.handAnimator.IsInState("BackToFrontTurn"));
        Assert.True(lm.handAnimator.SceneObject.LocalScale.X > 0, "front again");
        level.Host.AssertNoFaults();
    }
}
