/*
 * Follows the reward through its whole run for two patients: the flash, the photo of the dressed
 * patient, the sticker and the clearing away. CameraButtonPhaseClicked starts it, and the test
 * then steps time in stretches that land inside each stage, so the checks hold only in this order.
 * The board is loaded afresh from the document store for each check, which tests what was stored
 * and not an object in memory.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The reward at the end of a treatment, on the real Level scene.</summary>
public sealed class RewardPhotoTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void The_photo_step_flashes_shows_the_dressed_patient_and_keeps_a_sticker(int patient)
    {
        var game = new LevelContentHost(patient);
        var reward = game.Host.Require("Canvas/Reward").GetComponent<RewardPhoto>()!;
        game.PressOpenMouth();
        var documents = game.Runtime.Services.Documents;
        Assert.False(StickerBoard.Load(documents).Has(patient));
        // A second with the mouth open shows that the reward waits for the camera step.
        game.Host.StepSeconds(1f);
        Assert.False(reward.IsRunning);

        game.Level.CameraButtonPhaseClicked();
        game.Host.Step();
        Assert.True(reward.IsRunning);
        Assert.True(StickerBoard.Load(documents).Has(patient), "the sticker is not on the board at the flash");
        var flash = reward.flash!;
        Assert.True(flash.SceneObject.ActiveInHierarchy && flash.Color.A > 0.7f, "no flash");

        game.Host.StepSeconds(1f);
        Assert.False(flash.SceneObject.ActiveInHierarchy);
        Assert.True(reward.photo!.ActiveInHierarchy);
        // Single also fails if the photo holds two patients.
        var sitter = Assert.Single(reward.sitter!.Children);
        var character = sitter.GetChild(0);
        Assert.True(character.FindChild("CharacterClothes")!.ActiveSelf, "the patient in the photo is not dressed");
        Assert.False(character.FindChild("CharacterSad")!.ActiveSelf, "the patient in the photo is sad");
        Assert.True(character.FindChild("Mouth")!.ActiveSelf, "the patient in the photo does not smile");
        var areas = new List<Collider2D>();
        sitter.GetComponentsInChildren(areas, includeInactive: true);
        // Comes before the check on each area, because Assert.All passes on an empty list and
        // would then prove nothing. Inactive children are searched too, so an area that is merely
        // hidden must be disabled as well.
        Assert.NotEmpty(areas);
        Assert.All(areas, a => Assert.False(a.Enabled));

        // The photo never stands in the way of the next-patient button.
        Assert.False(CanvasGroup.AllowsInteraction(reward.photo!) && reward.photo!.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        game.Host.StepSeconds(3f);
        Assert.True(reward.sticker!.ActiveInHierarchy);
        Assert.NotNull(reward.stickerFace!.Sprite);
        game.Host.StepSeconds(4f);
        Assert.False(reward.IsRunning);
        Assert.False(reward.photo!.ActiveInHierarchy);
        Assert.False(reward.board!.ActiveInHierarchy);

        // One sticker per treatment, however long the next-patient button stays.
        game.Host.StepSeconds(2f);
        Assert.Equal(1, StickerBoard.Load(documents).Count(patient));
        game.AssertHealthy();
    }
}
