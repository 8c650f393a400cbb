using SmileClinic.Game.Ads;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Level;
using SmileClinic.Game.MiniGames.BonePuzzle;
using SmileClinic.Game.MiniGames.MagicPotion;
using SmileClinic.Game.MiniGames.MouthBacteria;
using SmileClinic.Game.MiniGames.Needle;
using SmileClinic.Game.Selection;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Core;

/// <summary>
/// Puts the process-wide state back to what a fresh launch finds: every static field the game
/// has (<see cref="ProcessStateResetTests"/> fails when a new one is missing here), so tests
/// that share the process can run in any order.
/// </summary>
public static class GlobalVariablesReset
{
    public static void Reset()
    {
        GlobalVariables.selectedCharacterIndex = 0;
        GlobalVariables.playLoadingDepart = false;
        GlobalVariables.applicationID = "";
        GlobalVariables.globalVariables = null;
        SoundManager.ResetForNewRun();
        LevelSelectManager.lsm = null;
        LevelManager.levelManager = null;
        LevelManager.allItemsDone = false;
        ItemDragScript.colorIt = false;
        ItemDragScript.sticker = false;
        ClickAnyItem.falseHand = false;
        ClickAnyItem.t = 0;
        colasf.count = 0;
        BonePuzzleManager.points = 0;
        BonePuzzleManager.bonePuzzleManager = null;
        NeedleControls.needleControls = null;
        MagicPotionManager.magicPotionManager = null;
        MouthBacteriaItemGameManager.points = 0;
        MouthBacteriaItemGameManager.gameManager = null;
        HoldItemOverItem.countth = 0;
        MenuRun.ResetForNewRun();
        AdRules.ResetForNewRun();
    }
}
