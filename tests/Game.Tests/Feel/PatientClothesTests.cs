/*
 * Checks on the real level, for three patients, that the clothes are active on arrival, inactive
 * once the mouth is open, and back at full opacity and size after the dressing animation. That
 * animation is played directly on the character animator, so no treatment has to be worked through
 * first.
 */
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>A patient waits dressed, undresses for the check-up and dresses again.</summary>
public sealed class PatientClothesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_clothes_come_off_as_the_mouth_opens_and_go_back_on_with_the_dressing(int patient)
    {
        var game = new LevelContentHost(patient);
        game.Host.StepSeconds(1f);
        var clothes = game.Level.characterAnimator!.SceneObject.FindChild("CharacterClothes")!;
        Assert.True(clothes.ActiveInHierarchy, "the patient does not arrive dressed");

        game.PressOpenMouth();
        Assert.False(clothes.ActiveInHierarchy, "the clothes stayed on for the check-up");

        game.Level.characterAnimator!.Play("CharacterClothes");
        game.Host.StepSeconds(0.6f);
        Assert.True(clothes.ActiveInHierarchy);
        Assert.Equal(1f, clothes.GetComponent<SmileClinic.Engine.UI.Image>()!.Color.A);
        Assert.Equal(1f, clothes.LocalScale.X, 0.01f);
        game.AssertHealthy();
    }
}
