/*
 * Plays the advertising layer through real scene changes and checks what the player would see,
 * hear and be able to tap. RunWorld extends an AdsWorld with an advertisement point in both menu
 * scenes and a button beneath, and WorldShowingAnAdvertisement drives that world until a
 * full-screen advertisement is up. The tests then step simulated time and compare the display
 * objects with the state of the networks. The number of earlier visits matters, since the first
 * arrival at either menu shows no full-screen advertisement.
 */
using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Tests.Ads;

/// <summary>A whole run through the menus with advertising on, and with each switch that turns it off.</summary>
public sealed class AdvertisingRunTests
{
    private static AdsWorld RunWorld(Action<AdsWorld>? configure = null, Action? clickedBeneath = null)
    {
        var world = AdsWorld.Create(configure);
        // Set after Create, so Startup gets no advertisement point; the menu scenes get theirs at
        // each load.
        world.Extra = (name, scene) =>
        {
            // The cast gives the switch a nullable type, so a scene with no match yields null and
            // gets no point.
            var type = name switch { "MainScene" => CallType.MainMenu, "CharacterSelect" => CallType.Selection, _ => (CallType?)null };
            if (type is { } t) scene.CreateObject("AdPoint").AddComponent<ChartBoostGeneric>().CallTypeName = t;
            // Centred on the canvas, so a tap at (0, 0) lands on it unless something lies over it.
            if (name == "CharacterSelect")
                AdsWorld.Box(scene, scene.FindPath("Canvas")!, "Beneath", 0, 0, 300, 300).AddComponent<Button>().Clicked += () => clickedBeneath?.Invoke();
        };
        return world;
    }

    [Fact]
    public void NothingOnTheFirstMainMenuVisitThenABannerThenAFullScreenAdvertisementAtTheNextVisit()
    {
        var world = RunWorld();
        // Leaves time for network start-up and the first loads, at 0.5 s each.
        world.Host.StepSeconds(2f);
        world.Load("MainScene");
        world.Host.StepSeconds(10f); // long past the banner's first delay
        Assert.False(world.Banner.ActiveSelf);
        Assert.Null(world.Display.Showing);
        // Twelve seconds have passed and the first-run banner was due at 5.5, so this shows it is
        // held back, not merely late.
        Assert.DoesNotContain(world.Network(world.Ads.A).Requests, r => r.Kind == AdKind.Banner);

        world.Load("CharacterSelect");
        world.Host.StepSeconds(1f);
        Assert.True(world.Banner.ActiveSelf);
        Assert.Null(world.Display.Showing); // the first arrival at the selection screen

        world.Load("MainScene");
        world.Host.StepSeconds(0.5f);
        Assert.NotNull(world.Display.Showing);
        Assert.True(world.FullScreen.ActiveSelf);
        Assert.False(world.Banner.ActiveSelf); // the full-screen advertisement covers the banner

        // RunUntil must see the button appear before the time limit, otherwise the assertion
        // fails.
        Assert.True(world.Host.RunUntil(() => world.Display.closeButton!.ActiveSelf, AdDisplay.LongestWaitForClose));
        world.Host.TapObject("AdDisplay/FullScreen/Close");
        world.Host.Step();
        Assert.Null(world.Display.Showing);
        Assert.False(world.FullScreen.ActiveSelf);
        // Closing must bring back the banner that the advertisement covered.
        Assert.True(world.Banner.ActiveSelf);

        foreach (var network in world.Ads.All)
            Assert.All(world.Network(network).Requests, r => Assert.True(r.ChildDirected, $"{network.Key} {r.Kind} without the child-directed flag"));
        // Assert.All passes on an empty list, so this proves that at least network C was really
        // asked.
        Assert.NotEmpty(world.Network(world.Ads.C).Requests);
        world.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData("isShowAds")]
    [InlineData("ReviewGame_02")]
    public void WithAdvertisingSwitchedOffTheWholeRunShowsNone(string key)
    {
        var world = RunWorld(w =>
        {
            if (key == "ReviewGame_02") w.Config.Set(key, true);
            else w.Config.Set(key, 1);
        });
        // Both menus are revisited, because a first arrival would show no full-screen
        // advertisement even with the switches on.
        foreach (var scene in new[] { "MainScene", "CharacterSelect", "MainScene", "CharacterSelect", "MainScene" })
        {
            world.Load(scene);
            // 80 steps of 0.1 s watch each scene for 8 s, checking at every step so that a brief
            // appearance is caught too.
            for (var i = 0; i < 80; i++)
            {
                world.Host.StepSeconds(0.1f);
                Assert.False(world.Banner.ActiveSelf);
                Assert.Null(world.Display.Showing);
            }
        }
        // Direct calls must obey the switch as well, not only the automatic ones.
        AdMob.RequestBanner();
        AdMob.ShowInterstitial();
        world.Host.StepSeconds(1f);
        Assert.DoesNotContain(world.Ads.All, n => n.HasBanner || n.IsInterstitialShowing);
        Assert.DoesNotContain(world.Network(world.Ads.A).Requests, r => r.Kind == AdKind.Banner);
        // Only this switch keeps network A from starting; for "isShowAds" the test makes no claim
        // about start-up.
        if (key == "ReviewGame_02") Assert.False(world.Ads.A.IsInitialised);
    }

    /// <summary>
    /// Returns a world with an advertisement on screen for about 0.5 s, a head start that the
    /// close-button test counts on.
    /// </summary>
    private static AdsWorld WorldShowingAnAdvertisement(Action? clickedBeneath = null)
    {
        var world = RunWorld(clickedBeneath: clickedBeneath);
        world.Host.StepSeconds(2f);
        world.Load("CharacterSelect");
        world.Load("MainScene");
        // The second arrival at the selection screen; the two loads before it used up the silent
        // first visit of each menu.
        world.Load("CharacterSelect");
        world.Host.StepSeconds(0.5f);
        Assert.NotNull(world.Display.Showing);
        return world;
    }

    [Fact]
    public void AFullScreenAdvertisementBlocksTheGameBeneathAndPausesItsSound()
    {
        var clicks = 0;
        var world = WorldShowingAnAdvertisement(() => clicks++);
        world.Host.Tap(new Vector2(0, 0));
        world.Host.Step();
        Assert.Equal(0, clicks);
        Assert.True(AudioOutput.Of(world.Runtime).Paused);

        world.Display.Close();
        world.Host.Step();
        Assert.False(AudioOutput.Of(world.Runtime).Paused);
        // The same tap now counts, which proves that the advertisement stopped the first one and
        // not a misplaced button.
        world.Host.Tap(new Vector2(0, 0));
        world.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheBackKeyClosesAFullScreenAdvertisementAndNothingElse()
    {
        var world = WorldShowingAnAdvertisement();
        world.Host.PressKey(GameKey.Back);
        world.Host.Step();
        Assert.Null(world.Display.Showing);
        // The scene must stay as it was: the key press is used up by the advertisement and does
        // not also leave the screen.
        Assert.Equal("CharacterSelect", world.Runtime.SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(9f, AdDisplay.LongestWaitForClose)]
    public void TheCloseButtonIsLiveWithinFiveSeconds(float configured, float expected)
    {
        var world = WorldShowingAnAdvertisement();
        // Changed while the advertisement is already showing, so the display must read the field
        // as it runs. A setting of 9 is capped at LongestWaitForClose.
        world.Display.closeAfterSeconds = configured;
        // For 1 s this steps 0.4, about 0.9 in total, and the button is still hidden; the next 0.2
        // makes 1.1 and it must be live.
        world.Host.StepSeconds(expected - 0.6f); // 0.5 s have passed already
        Assert.False(world.Display.closeButton!.ActiveSelf);
        world.Host.StepSeconds(0.2f);
        Assert.True(world.Display.closeButton!.ActiveSelf);
    }

    [Fact]
    public void ATapOnTheAdvertisementLeadsOutOnlyPastTheGrownUpCheck()
    {
        var world = WorldShowingAnAdvertisement();
        world.Display.ClickThrough();
        Assert.Empty(world.Links.Opened);
        // The link waits in the gate and opens only once the right number has been answered.
        Assert.Equal(AdsIds.clickThrough, world.Gate.PendingLink);
        world.PassGate();
        Assert.Equal(AdsIds.clickThrough, Assert.Single(world.Links.Opened));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void APanelHidesTheBannerAndOnClosingShowsItAgainUnlessAdsShowSaysNo(int adsShow, bool bannerHides)
    {
        var world = AdsWorld.Create(w => w.Config.Set("AdsShow", adsShow));
        world.Load("CharacterSelect");
        // Covers the first-run banner, due at 0.5 + 5 = 5.5 s.
        world.Host.StepSeconds(7f);
        Assert.True(world.Banner.ActiveSelf);
        var panel = world.Runtime.SceneManager.ActiveScene!.CreateObject("Panel");
        // Kept inactive while the component is added, so that SetActive(true) stands for the panel
        // opening.
        panel.SetActive(false);
        panel.AddComponent<MiniGame_HideBanner>();
        panel.SetActive(true);
        world.Host.Step();
        Assert.Equal(!bannerHides, world.Banner.ActiveSelf);
        panel.SetActive(false);
        world.Host.Step();
        // Asks the network rather than the banner object, because in the hiding case a full-screen
        // advertisement is now up and covers the banner.
        Assert.True(world.Ads.A.BannerVisible);
        // This world has no advertisement points, so the full-screen advertisement can only come
        // from closing the panel.
        Assert.Equal(bannerHides, world.Display.Showing is not null);
    }
}
