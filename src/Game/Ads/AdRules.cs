using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Ads;

/// <summary>
/// Every advertising decision's gates in one place: the remote switches, and the rules that
/// keep advertisements away from a child's first look at the main menu and out of a treatment.
/// </summary>
public static class AdRules
{
    private static bool s_mainMenuSeen;
    private static bool s_inFirstMainMenuVisit;

    /// <summary>"ReviewGame_02": the build is under store review; nothing is requested or shown.</summary>
    public static bool UnderReview => Config.GetBool("ReviewGame_02", false);

    /// <summary>"isShowAds" non-zero: no banner or full-screen advertisement at all.</summary>
    public static bool ShowAdsSwitchedOff => Config.GetInt("isShowAds", 0) != 0;

    /// <summary>"AdsShow" non-zero: popups leave the banner alone and show no full-screen advertisement on closing.</summary>
    public static bool PopupAdsSwitchedOff => Config.GetInt("AdsShow", 0) != 0;

    /// <summary>The player's first stay on the main menu in this run: no advertisement of any kind.</summary>
    public static bool InFirstMainMenuVisit => s_inFirstMainMenuVisit;

    public static void SceneStarted(string sceneName)
    {
        if (sceneName == GameScenes.MainScene)
        {
            s_inFirstMainMenuVisit = !s_mainMenuSeen;
            s_mainMenuSeen = true;
        }
        else if (s_mainMenuSeen) s_inFirstMainMenuVisit = false;
    }

    /// <summary>Whether a full-screen advertisement may cover the game now; the reason when not.</summary>
    public static bool FullScreenAllowed(Runtime runtime, out string reason)
    {
        if (UnderReview || ShowAdsSwitchedOff)
        {
            reason = "while advertising is switched off";
            return false;
        }
        if (runtime.SceneManager.ActiveSceneName == GameScenes.Level)
        {
            reason = "inside a treatment";
            return false;
        }
        if (s_inFirstMainMenuVisit)
        {
            reason = "on the first visit to the main menu";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Runs a call into a network; a failure is logged with its text and goes no further.</summary>
    public static void Guard(Runtime runtime, Action call)
    {
        try { call(); }
        catch (Exception e) { runtime.Log.Error(e.Message); }
    }

    public static void ResetForNewRun()
    {
        s_mainMenuSeen = false;
        s_inFirstMainMenuVisit = false;
        ChartBoostGeneric.firstTimeOnMainMenu = true;
        ChartBoostGeneric.firstTimeOnSelection = true;
        AdMob.ResetForNewRun();
        AdsIds.ResetForNewRun();
        AdDisplay.ResetForNewRun();
        InternetConnectivity._instance = null;
        ApplovinInitialization.instance = null;
        Analytics.BannerPromotion.i = -1;
    }

    private static Engine.Services.IRemoteConfig Config => Runtime.Current.Services.RemoteConfig;
}
