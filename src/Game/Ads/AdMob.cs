/*
 * Runs network A's banner and full-screen advertisements and polls all networks each frame. Start
 * hooks the scene and failure events and initialises the network; once that reports back, a
 * delayed call requests the first banner and full-screen advertisement. The static banner and
 * full-screen methods need a current runtime; they test the device and, where needed, the AdRules
 * switches before calling the network through AdRules.Guard. A banner refused during the first
 * main menu visit is remembered in s_bannerWaiting and requested from OnSceneLoaded.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>
/// Network A: the banner at the top of the screen and its full-screen advertisements. One
/// persistent instance starts the network and delivers every network's notifications once a
/// frame; the rest is process-wide. Every request carries the child-directed flag, and every
/// call into the network is guarded so that no advertising failure reaches the player.
/// </summary>
public sealed class AdMob : Behaviour
{
    public static AdMob? instance;
    /// <summary>
    /// AdsIds.Awake fills the three units, but only on a valid device and outside review.
    /// </summary>
    public static string bannerUnit = "";
    public static string interstitialUnit = "";
    public static string rewardedUnit = "";

    /// <summary>The banner was due while no advertisement may show; it is requested when the player moves on.</summary>
    private static bool s_bannerWaiting;

    /// <summary>The device check: some systems crash in the advertising SDKs.</summary>
    public static bool IsValidSDK
    {
        // Matches by prefix: "Android OS 11" with 1500 MB fails, with 3000 MB it passes. A null
        // system name passes too.
        get
        {
            var device = Runtime.Current.Services.Device;
            var system = device.OperatingSystem ?? "";
            if (system.StartsWith("Android OS 8.1", StringComparison.Ordinal)) return false;
            if (system.StartsWith("Android OS 11", StringComparison.Ordinal) && device.MemoryMegabytes < 2048) return false;
            return true;
        }
    }

    public static bool IsValidDevice => Runtime.Current.Services.Device.MemoryMegabytes >= 2048;

    protected override void Start()
    {
        var runtime = Runtime!;
        instance = this;
        runtime.DontDestroyOnLoad(SceneObject);
        // Hooked before the check below, because AdRules must hear of scene changes even where the
        // network is not started.
        runtime.SceneManager.SceneLoaded += OnSceneLoaded;
        var network = runtime.Services.Ads.A;
        network.FailedToLoad += OnFailedToLoad;
        if (!IsValidSDK || AdRules.UnderReview) return;
        try { network.Initialise(OnInitialised); }
        catch (Exception) { runtime.Log.Error("Daya kuch to garbar hayyy "); }
    }

    protected override void OnDestroy()
    {
        if (Runtime is not { } runtime) return;
        runtime.SceneManager.SceneLoaded -= OnSceneLoaded;
        runtime.Services.Ads.A.FailedToLoad -= OnFailedToLoad;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Notifications arrive here, on the main thread, between the frame's updates.
    protected override void Update()
    {
        var all = Runtime!.Services.Ads.All;
        for (var i = 0; i < all.Count; i++)
        {
            var network = all[i];
            // Guarded one by one, so a failing network doesn't keep the others from being polled.
            try { network.Poll(); }
            catch (Exception e) { Runtime.Log.Error(e.Message); }
        }
    }

    private void OnInitialised()
    {
        var settings = Runtime!.Services.Settings;
        if (AdRules.ShowAdsSwitchedOff) return;
        float delay;
        // While the stored flag is 0 the wait is 5 seconds and the flag is set; from then on it is
        // 3.
        if (settings.GetInt("banner") != 0)
        {
            Runtime.Log.Info("call delay banner");
            delay = 3f;
        }
        else
        {
            settings.SetInt("banner", 1);
            delay = 5f;
        }
        Invoke(nameof(delayBanerCall), delay);
    }

    public void delayBanerCall()
    {
        // Checked again after the delay; RequestInterstitial itself tests only the device.
        if (AdRules.UnderReview) return;
        RequestBanner();
        RequestInterstitial();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Must come first: it updates InFirstMainMenuVisit, which the next line reads.
        AdRules.SceneStarted(scene.Name);
        if (s_bannerWaiting && !AdRules.InFirstMainMenuVisit) RequestBanner();
    }

    private void OnFailedToLoad(AdKind kind, string message) => Runtime!.Log.Info(kind == AdKind.Banner
        ? "HandleFailedToReceiveAd event received with message: " + message
        : "HandleInterstitialFailedToLoad event received with message: " + message);

    // ----- banner -----

    /// <summary>A new banner at the top, the old one destroyed first; nothing when the switches say no.</summary>
    public static void RequestBanner()
    {
        var runtime = Runtime.Current;
        if (!IsValidSDK) return;
        // Switched-off advertising also drops a waiting banner, while the first menu visit below
        // only postpones it.
        if (AdRules.UnderReview || AdRules.ShowAdsSwitchedOff)
        {
            s_bannerWaiting = false;
            return;
        }
        if (AdRules.InFirstMainMenuVisit)
        {
            s_bannerWaiting = true;
            return;
        }
        s_bannerWaiting = false;
        var network = runtime.Services.Ads.A;
        AdRules.Guard(runtime, () =>
        {
            // The steps share one guard: if destroying the old banner throws, no new one is
            // created.
            if (network.HasBanner) network.DestroyBanner();
            network.CreateBanner(new AdRequest(AdKind.Banner, bannerUnit, ChildDirected: true));
            network.ShowBanner();
        });
    }

    /// <summary>
    /// Shows a banner that already exists and never creates one. During the first main menu visit
    /// the call is dropped, not remembered as in RequestBanner.
    /// </summary>
    public static void ShowBanner()
    {
        var runtime = Runtime.Current;
        var network = runtime.Services.Ads.A;
        if (!IsValidSDK || AdRules.UnderReview || runtime.Services.RemoteConfig.GetInt("isShowAds", 0) == 1 || !network.HasBanner) return;
        if (AdRules.InFirstMainMenuVisit) return;
        AdRules.Guard(runtime, network.ShowBanner);
    }

    /// <summary>
    /// Doesn't ask ShowAdsSwitchedOff, so a banner already up can still be taken away after that
    /// switch changes.
    /// </summary>
    public static void HideBanner()
    {
        var runtime = Runtime.Current;
        var network = runtime.Services.Ads.A;
        if (!IsValidSDK || AdRules.UnderReview || !network.HasBanner) return;
        AdRules.Guard(runtime, network.HideBanner);
    }

    public static void DestroyBanner()
    {
        var runtime = Runtime.Current;
        var network = runtime.Services.Ads.A;
        if (!IsValidSDK || AdRules.UnderReview || !network.HasBanner) return;
        AdRules.Guard(runtime, network.DestroyBanner);
    }

    // ----- full-screen -----

    public static void RequestInterstitial()
    {
        var runtime = Runtime.Current;
        if (!IsValidSDK) return;
        var network = runtime.Services.Ads.A;
        AdRules.Guard(runtime, () =>
        {
            if (network.IsInterstitialLoaded) return;
            network.LoadInterstitial(new AdRequest(AdKind.Interstitial, interstitialUnit, ChildDirected: true));
        });
    }

    /// <summary>
    /// Asking has an effect: when nothing is loaded, or the check throws, a load is requested so
    /// that a later call may succeed.
    /// </summary>
    public static bool IsInterstitialReady()
    {
        var runtime = Runtime.Current;
        if (!IsValidSDK) return false;
        var ready = false;
        AdRules.Guard(runtime, () => ready = runtime.Services.Ads.A.IsInterstitialLoaded);
        if (!ready) RequestInterstitial();
        return ready;
    }

    public static void ShowInterstitial()
    {
        var runtime = Runtime.Current;
        if (!IsValidSDK || AdRules.UnderReview || AdRules.ShowAdsSwitchedOff) return;
        if (!AdRules.FullScreenAllowed(runtime, out var reason))
        {
            runtime.Log.Info("Full-screen advertisement skipped " + reason);
            return;
        }
        AdRules.Guard(runtime, runtime.Services.Ads.A.ShowInterstitial);
        // Prepares the next advertisement; it loads nothing while the network still reports one as
        // loaded.
        RequestInterstitial();
    }

    /// <summary>
    /// Static fields outlive a runtime, so AdRules.ResetForNewRun calls this to keep one run's
    /// state out of the next.
    /// </summary>
    public static void ResetForNewRun()
    {
        instance = null;
        bannerUnit = "";
        interstitialUnit = "";
        rewardedUnit = "";
        s_bannerWaiting = false;
    }
}
