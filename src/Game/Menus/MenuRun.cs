namespace SmileClinic.Game.Menus;

/// <summary>The menus' process-wide state as a fresh launch has it (for runs that share a process).</summary>
public static class MenuRun
{
    public static void ResetForNewRun()
    {
        ExternalLink.StoreWebPage = ExternalLink.DefaultStoreWebPage;
        ParentalGate.ResetForNewRun();
        WatchVideo.initialCamerPosition = default;
        WatchVideo.nameOfCanvas = "none";
        PausedView.Forget();
        Rate.appStartedNumber = 0;
        Rate.alreadyRated = 0;
        Rate.ResetForNewRun();
        RateUs.counter = 1;
        DailyRewards.LevelReward = 0;
        DailyRewards.ResetForNewRun();
    }
}
