using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// Patient 1 played the way a child plays it, on the real content: open the mouth, work each
/// tool over its chosen targets with the pointer, move on with the phase arrows, take the
/// photo and reach the next-patient button.
/// </summary>
public sealed class BunnyPlayThroughTests
{
    private const int Brush = 0, WaterSpray = 1, Suction = 2, Mirror = 4, Polish = 5, Camera = 16;

    [Fact]
    public void The_bunny_is_treated_from_the_open_mouth_button_to_the_next_patient_button()
    {
        var game = new LevelContentHost(patient: 0);
        var lm = game.Level;
        var stars = lm.successParticleHolder!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        game.PressOpenMouth();

        // Phase 1: brush the plaque off, then rinse.
        stars.Stop(clear: true);
        game.RubAll(Brush);
        game.HoldOver(WaterSpray, 1.5f);
        game.AssertPhaseFinished(stars, 0);

        game.PressArrow(lm.nextPhaseButton!);
        Assert.Equal(1, lm.currentPhase);

        // Phase 2: suck the water up where the spray went, then look with the mirror.
        stars.Stop(clear: true);
        game.HoldOver(Suction, 1.3f);
        game.HoldOver(Mirror, 1.3f);
        game.AssertPhaseFinished(stars, 1);

        game.PressArrow(lm.nextPhaseButton!);
        Assert.Equal(2, lm.currentPhase);
        Assert.False(lm.nextPhaseButton!.ActiveInHierarchy);

        // Phase 3: one touch of the polisher, then the wait with the clock.
        stars.Stop(clear: true);
        var polish = game.Tool(Polish);
        Assert.Single(polish.targetItems);
        game.Grab(game.Item(Polish), game.WorkPoint(polish.targetItems[0]));
        game.Hold(0.2f);
        game.Release(0.3f);
        Assert.True(lm.clockAnimationHolder!.ActiveSelf || polish.alreadyWaiting);
        game.Host.StepSeconds(1f + 3.9f + 1f);
        Assert.False(lm.clockAnimationHolder!.ActiveSelf);
        game.AssertPhaseFinished(stars, 2);

        // The photo ends the treatment; the next-patient button goes straight back to the patient selection.
        game.TakePhotoAndLeave(game.Item(Camera));
        game.Host.AssertNoFaults();
    }
}
