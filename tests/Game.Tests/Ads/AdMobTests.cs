/*
 * Exercises AdMob, the component driving network A, through its static members against a simulated
 * run. Each test first builds an AdsWorld, whose creation makes its runtime the current one; the
 * static calls take no world argument, so they must come after it. Results are read from the
 * simulated network's request list and counters and from the host's log lines. Time moves only
 * through StepSeconds, so the delays are checked in simulated seconds.
 */
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Tests.Ads;

public sealed class AdMobTests
{
    /// <summary>
    /// At 4096 MB the 8.1 text is refused and 8.0 passes. For Android 11 the memory decides, with
    /// 3000 passing and 1500 failing, while Android 12 passes with the same 1500.
    /// </summary>
    [Theory]
    [InlineData("Android OS 8.1.0 / API-27", 4096, false)]
    [InlineData("Android OS 8.0.0 / API-26", 4096, true)]
    [InlineData("Android OS 11 / API-30", 3000, true)]
    [InlineData("Android OS 11 / API-30", 1500, false)]
    [InlineData("Android OS 12 / API-31", 1500, true)]
    [InlineData("Linux", 1000, true)]        // shorter than either prefix
    [InlineData("Android OS 8", 4096, true)] // shorter than "Android OS 8.1"
    [InlineData("", 4096, true)]
    public void TheDeviceCheckComparesTheBeginningOfTheSystemTextSafely(string system, long memory, bool valid)
    {
        // The device values are set in the configure callback because the start-up scene, which
        // holds AdMob, loads right after it.
        var world = AdsWorld.Create(w =>
        {
            w.Device.OperatingSystem = system;
            w.Device.MemoryMegabytes = memory;
        });
        Assert.Equal(valid, AdMob.IsValidSDK);
        // The banner key is unset here, so the longer delay applies: 0.5 + 5 = 5.5 s, which 7 s
        // covers.
        world.Host.StepSeconds(7f);
        // An invalid device never starts network A, so no banner is ever asked for.
        Assert.Equal(valid, world.Ads.A.IsInitialised);
        Assert.Equal(valid, world.Network(world.Ads.A).Requests.Any(r => r.Kind == AdKind.Banner));
        world.Host.AssertNoFaults();
    }

    // Network A reports its start-up after 0.5 s; the banner follows 3 s later once "banner" was
    // written by an earlier run, 5 s later on the very first run (which writes it).
    [Theory]
    [InlineData(true, 3.3f, 3.7f)]
    [InlineData(false, 5.3f, 5.7f)]
    public void TheFirstBannerWaitsFiveSecondsOnTheFirstRunAndThreeAfter(bool bannerKeySet, float notYet, float by)
    {
        // With the key set the banner is due at 0.5 + 3 = 3.5 s, between 3.3 and 3.7; without it
        // at 5.5 s, between 5.3 and 5.7.
        var world = AdsWorld.Create(w => { if (bannerKeySet) w.Services.Settings.SetInt("banner", 1); });
        var a = world.Network(world.Ads.A);
        world.Host.StepSeconds(notYet);
        Assert.DoesNotContain(a.Requests, r => r.Kind == AdKind.Banner);
        world.Host.StepSeconds(by - notYet);
        Assert.Contains(a.Requests, r => r.Kind == AdKind.Banner);
        Assert.Equal(1, world.Services.Settings.GetInt("banner"));
        // The log line marks the short-delay path, so it must be absent on a first run.
        Assert.Equal(bannerKeySet, world.Host.LogLines.Contains("call delay banner"));
    }

    [Fact]
    public void ANewBannerReplacesTheOldOneInsteadOfLeavingItAlive()
    {
        var world = AdsWorld.Create();
        var a = world.Network(world.Ads.A);
        // No time passes after Create, so the automatic banner is not due yet and the counts below
        // come from these two calls alone.
        AdMob.RequestBanner();
        AdMob.RequestBanner();
        Assert.Equal(2, a.BannersCreated);
        Assert.Equal(1, a.BannersDestroyed);
        Assert.True(a.HasBanner);
    }

    [Theory]
    [InlineData("ReviewGame_02", true)]
    [InlineData("isShowAds", false)]
    public void RequestBannerAsksForNothingWhenTheRemoteSwitchesSayNo(string key, bool review)
    {
        var world = AdsWorld.Create(w =>
        {
            // One switch is stored as a boolean and the other as a number, so the test must write
            // each in its own type.
            if (review) w.Config.Set(key, true);
            else w.Config.Set(key, 1);
        });
        AdMob.RequestBanner();
        // Waiting past 5.5 s covers the automatic banner as well as the explicit request above.
        world.Host.StepSeconds(7f);
        Assert.Empty(world.Network(world.Ads.A).Requests.Where(r => r.Kind == AdKind.Banner));
        Assert.False(world.Ads.A.HasBanner);
    }

    [Fact]
    public void AFailingNetworkIsLoggedAndTheGameGoesOn()
    {
        var world = AdsWorld.Create();
        // Broken is set only after the start-up scene has loaded, so the failures come from the
        // calls below; each must return normally, and the readiness query must answer false.
        world.Network(world.Ads.A).Broken = true;
        AdMob.RequestBanner();
        AdMob.RequestInterstitial();
        AdMob.ShowInterstitial();
        Assert.False(AdMob.IsInterstitialReady());
        Assert.True(world.Host.LogLines.Contains("admob is not working"));
        world.Host.AssertNoFaults();
    }

    [Fact]
    public void ALoadThatFailsIsOnlyLogged()
    {
        // A fill rate of 0 makes the load fail, and the 1 s step below outlasts the simulated 0.5
        // s load.
        var world = AdsWorld.Create(w => w.Network(w.Ads.A).FillRate = 0f);
        AdMob.RequestInterstitial();
        world.Host.StepSeconds(1f);
        Assert.True(world.Host.LogLines.Contains("HandleInterstitialFailedToLoad event received with message: No fill"));
        Assert.False(world.Ads.A.IsInterstitialLoaded);
    }
}
