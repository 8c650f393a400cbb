using SmileClinic.Engine.Particles;
using SmileClinic.Game.Tests.Fixtures;

namespace SmileClinic.Game.Tests.MiniGames;

public sealed class ItemGameTests
{
    [Theory]
    // A panel that is no quest: the feedback only.
    [InlineData(false, 1, 0, 0, false, false)]
    // The last phase finished by the game: the next patient is offered.
    [InlineData(true, 1, 0, 1, false, true)]
    // An earlier phase finished by the game: the next phase is offered, not the next patient.
    [InlineData(true, 2, 0, 1, true, false)]
    // Counted past its total the phase reads as unfinished: no button at all.
    [InlineData(true, 1, 1, 2, false, false)]
    public void GameFinished_counts_only_a_quest_panel_and_always_celebrates(bool partOfPhase, int phases, int alreadyCounted,
        int countAfter, bool nextPhaseShown, bool nextPatientShown)
    {
        var m = new MiniGameLevel((_, _) => { }, phases: phases, partOfPhase: partOfPhase);
        m.F.NextPhaseButton.SetActive(false);
        m.F.NextPatientButton.SetActive(false);
        for (var i = 0; i < phases; i++) m.F.Level.phaseQuests[i] = 1;
        m.F.Level.phaseQuestsCompleted[0] = alreadyCounted;

        m.Report.GameFinished();

        Assert.Equal(countAfter, m.F.Level.phaseQuestsCompleted[0]);
        Assert.Equal(nextPhaseShown, m.F.NextPhaseButton.ActiveSelf);
        Assert.Equal(nextPatientShown, m.F.NextPatientButton.ActiveSelf);
        Assert.True(m.Playing("BigParticle"));
        Assert.True(m.F.SuccessParticles.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.True(m.F.Host.LogLines.Contains("Game Finished in Item Game Class"));
        m.F.Host.AssertNoFaults();
    }
}
