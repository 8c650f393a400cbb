using SmileClinic.Engine.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.MiniGames;

/// <summary>
/// The completion report of a mini-game panel: the game calls <see cref="GameFinished"/> once,
/// when it is won. A panel that counts as a quest of the phase on screen advances the phase
/// count; every panel plays the success feedback.
/// </summary>
public sealed class ItemGame : Behaviour
{
    public bool partOfPhase;

    public void GameFinished()
    {
        Runtime?.Log.Debug("Game Finished in Item Game Class");
        var level = LevelManager.levelManager;
        // The advancing form: a finished phase brings the next-phase button, or the next patient on the last phase.
        if (partOfPhase && level != null) level.FinishQuestAndAdvance();
        // Played again even when the phase just finished: the sound restarts at once.
        SoundManager.PlaySound("BigParticle");
        if (level != null) level.PlaySuccessParticles();
    }
}
