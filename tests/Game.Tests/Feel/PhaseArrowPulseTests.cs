/*
 * Checks that the next-phase arrow is still while its phase has work, grows and glows once the
 * quest count is reached, and is still again on the next phase. The local function Widest steps
 * frame by frame and keeps the peak scale and glow, since a single reading could fall at a low
 * point of the pulse.
 */
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The next-phase arrow on the real Level scene.</summary>
public sealed class PhaseArrowPulseTests
{
    [Fact]
    public void The_arrow_stays_calm_while_its_phase_has_work_and_pulses_once_it_is_finished()
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        var lm = game.Level;
        var pulse = lm.nextPhaseButton!.GetComponent<PhaseArrowPulse>()!;
        var picture = pulse.picture!;
        var glow = pulse.glow!;

        (float Scale, float Glow) Widest(float seconds)
        {
            float scale = 0, light = 0;
            for (var i = 0; i < game.Host.FramesFor(seconds); i++)
            {
                game.Host.Step();
                scale = MathF.Max(scale, picture.LocalScale.X);
                light = MathF.Max(light, glow.Color.A);
            }
            return (scale, light);
        }

        Assert.True(lm.nextPhaseButton!.ActiveInHierarchy);
        // The peaks are compared exactly, so one frame with any growth or glow fails.
        Assert.Equal((1f, 0f), Widest(2f));

        lm.phaseQuestsCompleted[0] = lm.phaseQuests[0];
        var (grown, lit) = Widest(1f);
        Assert.True(pulse.IsPulsing);
        // The peak must reach 1.1 but not pass 1 plus pulse.grow; 0.001 allows for rounding.
        Assert.InRange(grown, 1.1f, 1f + pulse.grow + 0.001f);
        Assert.True(lit > 0.9f, $"the glow reached only {lit:0.00}");

        // On the next phase the arrow is calm again until that phase is done.
        game.Tap(lm.nextPhaseButton!);
        game.Host.StepSeconds(1f);
        Assert.Equal(1, lm.currentPhase);
        Assert.Equal((1f, 0f), Widest(1.5f));
        Assert.False(pulse.IsPulsing);
    }
}
