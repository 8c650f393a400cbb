/*
 * Drives the menu, pause and advertisement flows in a headless host that loads the real scenes,
 * with simulated services and time that moves only when a test steps it. Most tests start from
 * ToMainMenu, which swaps the services before the start-up scene loads and returns a host resting
 * in MainScene. They then tap objects or press keys, step the host and check which objects are
 * active. Objects are found by their path in the hierarchy, so moving or renaming one in a scene
 * breaks the tests that name it.
 */
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Core;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The menus, the pause panel and the advertising layer on the real scene files.</summary>
public sealed class MenusContentTests
{
    /// <summary>
    /// The advertisement and ping simulators read the host's own unscaled clock, so their delays
    /// pass only as the host is stepped. The configure callback runs after the default services are
    /// in place and before Startup loads, so a test can replace a service or seed settings that the
    /// start-up code reads.
    /// </summary>
    private static HeadlessHost ToMainMenu(Action<PlatformServices>? configure = null)
    {
        var (host, _) = FlowContent.Start();
        var services = host.Runtime.Services;
        services.Ads = AdNetworks.Simulated(() => host.Runtime.Time.UnscaledTime, loadSeconds: 1f);
        services.Ping = new SimulatedPingProbe(() => host.Runtime.Time.UnscaledTime, 20);
        services.Network = new FixedNetworkReachability { IsReachable = true };
        configure?.Invoke(services);
        host.LoadScene("Startup");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "MainScene", 5f));
        // Callers check popups straight after this returns, without stepping first, so a popup due
        // on arrival must already be up.
        host.StepSeconds(1f);
        return host;
    }

    private static AdDisplay Display(HeadlessHost host) => host.Require("AdDisplay").GetComponent<AdDisplay>()!;
    /// <summary>
    /// The banner hangs under the persistent root, not the active scene, so this lookup keeps
    /// working across scene changes.
    /// </summary>
    private static bool BannerShown(HeadlessHost host) => host.Runtime.SceneManager.Persistent.FindPath("AdDisplay/Banner")!.ActiveSelf;

    [Fact]
    public void TheShippedBuildSettingsHoldPlaceholdersAndTheLoopbackProbe()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var build = BuildSettings.Load(new FolderResourceProvider(FlowContent.Root, log), log);
        // A single logged line fails the test, so the values below are compared only after a load
        // that reported nothing.
        Assert.Empty(sink.Lines);
        Assert.Equal("127.0.0.1", build.probeAddress);
        foreach (var key in new[] { build.bannerUnit, build.interstitialUnit, build.rewardedUnit, build.vendorGameId, build.ironSourceKey, build.applovinSdkKey })
            Assert.Contains("PLACEHOLDER", key);
        Assert.All(new[] { build.storeWebPage, build.privacyPolicy, build.adClickThrough }, a => Assert.Contains("example.com", a));
    }

    /// <summary>
    /// Both keys are written before Startup loads, so a wipe during start-up would lose them. The
    /// holder's flag is checked as well as the surviving values, because either alone would say
    /// less: the flag is the setting, the keys are its effect.
    /// </summary>
    [Fact]
    public void TheShippedPauseHolderNeverErasesTheSettings()
    {
        var (host, _) = FlowContent.Start();
        host.Runtime.Services.Settings.SetInt("alreadyRated", 1);
        host.Runtime.Services.Settings.SetString("VremeQuit", "2026-03-01T10:00:00");
        host.LoadScene("Startup");
        host.Step(2);
        Assert.False(host.Require(WatchVideo.HolderName).GetComponent<WatchVideo>()!.DeleteAllPlayerPrefabs);
        Assert.Equal(1, host.Runtime.Services.Settings.GetInt("alreadyRated"));
        Assert.True(host.Runtime.Services.Settings.HasKey("VremeQuit"));
    }

    [Fact]
    public void AWholeRunShowsNoAdvertisementOnTheFirstMainMenuVisitThenABannerThenOneFullScreen()
    {
        var host = ToMainMenu();
        // Far longer than the one-second simulated load, so an advertisement allowed on this first
        // visit would have had time to appear.
        host.StepSeconds(8f);
        Assert.False(BannerShown(host));
        Assert.Null(Display(host).Showing);

        host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 4f));
        host.StepSeconds(2f);
        Assert.True(BannerShown(host));
        Assert.Null(Display(host).Showing);

        host.TapObject("Canvas/SelectMenu/AnimationHolder/Home");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "MainScene", 4f));
        // Returning to the main menu is what brings the full-screen advertisement, and it may take
        // up to a second to show. Its close button becomes active later still, so the wait is
        // bounded by AdDisplay's own constant and follows any change to it.
        Assert.True(host.RunUntil(() => Display(host).Showing is not null, 1f));
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.Persistent.FindPath("AdDisplay/FullScreen/Close")!.ActiveSelf, AdDisplay.LongestWaitForClose));
        host.TapObject("AdDisplay/FullScreen/Close");
        host.Step();
        Assert.Null(Display(host).Showing);
        // Checks the requests recorded over the whole run, not just the ones behind the
        // advertisements shown. The cast holds because ToMainMenu installed simulated networks.
        foreach (var network in host.Runtime.Services.Ads.All)
            Assert.All(((SimulatedAdNetwork)network).Requests, r => Assert.True(r.ChildDirected));
        host.AssertNoFaults();
    }

    [Fact]
    public void TheRatePopupsFiveStarsWaitForTheGrownUpCheckBeforeTheStorePage()
    {
        var host = ToMainMenu(s => s.Settings.SetInt("appStartedNumber", 5)); // the splash makes it 6
        var links = (RecordingLinkOpener)host.Runtime.Services.Links;
        Assert.True(host.Require("Canvas/PopUps/PopUpRate").ActiveSelf);
        host.TapObject("Canvas/PopUps/PopUpRate/AnimationHolder/Body/ContentHolder/StarsHolder/StarBG5");
        host.StepSeconds(1.5f);
        Assert.Empty(links.Opened);
        var gate = host.Require("ParentalGate").GetComponent<ParentalGate>()!;
        Assert.True(gate.IsOpen);

        // Holding the card only brings up the question. The link list must still be empty after
        // the release, and the store page opens only on the answer.
        host.PressAtScreen(host.ScreenPointOf(host.Require("ParentalGate/Panel/Card/Hold")));
        host.StepSeconds(3.2f);
        host.Release();
        host.Step();
        Assert.Empty(links.Opened);
        // The gate tells which slot holds the right answer, so the test does not depend on where
        // it was placed.
        host.TapObject($"ParentalGate/Panel/Card/Question/Number{gate.CorrectSlot}");
        host.Step();
        // Assert.Single also fails if the page was opened twice.
        Assert.Equal("https://store.example.com/apps/details?id=com.example.smileclinic", Assert.Single(links.Opened));
        Assert.Equal(1, host.Runtime.Services.Settings.GetInt("alreadyRated"));
    }

    [Fact]
    public void TheBackKeyOnTheMainMenuOffersRateUsAndTheNextCloses()
    {
        var host = ToMainMenu();
        host.PressKey(GameKey.Back);
        // Frames are stepped after each press so that the menu has reacted before the check; the
        // second press must act on the panel the first one opened.
        host.Step(2);
        Assert.True(host.Require("Canvas/Panels/RateUsPanel").ActiveSelf);
        host.PressKey(GameKey.Back);
        host.Step(2);
        Assert.Null(host.Find("Canvas/Panels/RateUsPanel"));
        host.AssertNoFaults();
    }

    // The rate popup and the daily reward are drawn over the menu's panels: a back key that opened
    // one beneath them would leave two cards on the screen. Closed, the rate popup is not answered.
    [Theory]
    [InlineData("Canvas/PopUps/PopUpRate", 1, false)]
    [InlineData("Canvas/PopUps/PopUpRate", 2, true)]
    [InlineData("Canvas/DailyReward/AnimationHolder", 1, false)]
    [InlineData("Canvas/DailyReward/AnimationHolder", 2, true)]
    public void TheBackKeyClosesAPopupOverTheMenuBeforeOpeningAnyPanel(string popup, int presses, bool rateUsShown)
    {
        // Each row prepares only the popup it names: a start count for the rate popup, or a reward
        // level and a quit time one day back for the daily reward.
        var host = ToMainMenu(s =>
        {
            if (popup.Contains("PopUpRate", StringComparison.Ordinal))
            {
                s.Settings.SetInt("appStartedNumber", 5); // the splash makes it 6
                return;
            }
            s.Settings.SetInt("LevelReward", 2);
            // Taking the day from the service clock keeps the gap at one day whenever the test
            // runs, and the invariant culture keeps the text independent of the machine's regional
            // settings.
            s.Settings.SetString("VremeQuit", s.Clock.Now.AddDays(-1).ToString(QuitTime.Format, System.Globalization.CultureInfo.InvariantCulture));
        });
        Assert.True(host.Require(popup).ActiveSelf);
        // With one press the popup closes and RateUsPanel stays shut; with two, the second press
        // finds no popup in the way and opens RateUsPanel. ExitPanel stays shut in both cases.
        for (var i = 0; i < presses; i++)
        {
            host.PressKey(GameKey.Back);
            host.StepSeconds(0.5f);
        }
        Assert.Null(host.Find(popup));
        Assert.Equal(rateUsShown, host.Find("Canvas/Panels/RateUsPanel") is not null);
        Assert.Null(host.Find("Canvas/Panels/ExitPanel"));
        host.StepSeconds(1f);
        Assert.Null(host.Find(popup)); // gone for good
        Assert.Equal(0, host.Runtime.Services.Settings.GetInt("alreadyRated"));
        host.AssertNoFaults();
    }

    [Fact]
    public void TheStickerBoardButtonRestsBeneathAnOpenPanel()
    {
        var host = ToMainMenu();
        // The point is taken while the menu is bare and later tapped as a plain screen position,
        // so the press goes to whatever lies on top there. With the panel open, the sticker board
        // must not appear.
        var button = host.ScreenPointOf(host.Require("Canvas/StickerBoardButton"));
        host.PressKey(GameKey.Back);
        host.Step(2);
        Assert.True(host.Require("Canvas/Panels/RateUsPanel").ActiveSelf);
        host.TapScreen(button);
        host.StepSeconds(0.5f);
        Assert.Null(host.Find("Canvas/StickerBoardPopup"));
        host.AssertNoFaults();
    }

    [Fact]
    public void TheBackKeyClosesTheStickerBoardAndOpensNoPanel()
    {
        var host = ToMainMenu();
        host.TapObject("Canvas/StickerBoardButton");
        host.StepSeconds(0.5f);
        Assert.NotNull(host.Find("Canvas/StickerBoardPopup"));
        host.PressKey(GameKey.Back);
        host.StepSeconds(0.5f);
        Assert.Null(host.Find("Canvas/StickerBoardPopup"));
        // One press may do one thing only: closing the board must not also open the panel that
        // Back brings up on a bare menu.
        Assert.Null(host.Find("Canvas/Panels/RateUsPanel"));
        // The flag has to drop together with the popup, or the menu would go on reporting an open
        // popup with none on screen.
        Assert.False(host.Require("Canvas").GetComponent<MenuManager>()!.popupOpened);
        host.AssertNoFaults();
    }

    [Fact]
    public void ThePauseButtonOfTheLevelOpensThePanelAndResumeComesBack()
    {
        var host = ToMainMenu();
        // Goes straight to the level through the scene manager, without choosing a patient first.
        host.Runtime.SceneManager.LoadScene("Level");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "Level", 3f));
        host.StepSeconds(1.5f);
        var camera = host.Runtime.MainCamera!.SceneObject;
        // Recorded once the level has settled, so that the comparison after Resume shows that
        // pausing left the camera where it was.
        var before = camera.LocalPosition;
        host.TapObject("Canvas/PauseButton");
        host.Step();
        Assert.True(host.Require("RewardedVideoCaller/PausePanel").ActiveSelf);
        host.TapObject("RewardedVideoCaller/PausePanel/Card/Resume");
        host.StepSeconds(0.5f);
        Assert.Null(host.Find("RewardedVideoCaller/PausePanel"));
        Assert.Equal(before, camera.LocalPosition);
        // The button's component must be enabled again after Resume, so that the level can be
        // paused a second time.
        Assert.True(host.Require("Canvas/PauseButton").GetComponent<ClickedDetactorAds>()!.Enabled);
        host.AssertNoFaults();
    }
}
