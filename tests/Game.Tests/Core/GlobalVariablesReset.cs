using SmileClinic.Game.Core;
using SmileClinic.Game.Selection;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tests.Core;

/// <summary>Puts the process-wide state back to what a fresh launch finds.</summary>
public static class GlobalVariablesReset
{
    public static void Reset()
    {
        GlobalVariables.selectedCharacterIndex = 0;
        GlobalVariables.playLoadingDepart = false;
        SoundManager.ResetForNewRun();
        LevelSelectManager.lsm = null;
    }
}
