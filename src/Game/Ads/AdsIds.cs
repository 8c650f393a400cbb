using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Ads;

/// <summary>
/// The advertising layer's identifiers and the game's three outside addresses (store page,
/// more games, privacy policy), from the build settings. Its scene data may name other units;
/// empty fields take the build's values. One instance, kept for the whole run.
/// </summary>
public sealed class AdsIds : Behaviour
{
    public string adMobBanner = "";
    public string adMobInterstitial = "";
    public string admobRewarded = "";
    public string vendorGameId = "";
    public string ironSourceID = "";
    public string moreGamesPlayStore = "";

    public static AdsIds? Instance;
    public static string applovinSdkKey = "";
    public static string PrivacyPolicy = "";
    public static string appId = "";
    public static string moreGames = "";

    /// <summary>The probe's address from the build settings; only the loopback ships.</summary>
    public static string probeAddress = "127.0.0.1";

    /// <summary>Where a tap on an advertisement leads (past the grown-up check).</summary>
    public static string clickThrough = "";

    public static void ResetForNewRun()
    {
        Instance = null;
        applovinSdkKey = "";
        PrivacyPolicy = "";
        appId = "";
        moreGames = "";
        probeAddress = "127.0.0.1";
        clickThrough = "";
    }

    protected override void Awake()
    {
        var runtime = Runtime!;
        var build = BuildSettings.Load(runtime.Services.Resources, runtime.Log);
        PrivacyPolicy = build.privacyPolicy;
        applovinSdkKey = build.applovinSdkKey;
        probeAddress = build.probeAddress;
        clickThrough = build.adClickThrough;
        ExternalLink.StoreWebPage = build.storeWebPage;
        if (build.applicationId.Length > 0) GlobalVariables.applicationID = build.applicationId;
        if (adMobBanner.Length == 0) adMobBanner = build.bannerUnit;
        if (adMobInterstitial.Length == 0) adMobInterstitial = build.interstitialUnit;
        if (admobRewarded.Length == 0) admobRewarded = build.rewardedUnit;
        if (vendorGameId.Length == 0) vendorGameId = build.vendorGameId;
        if (ironSourceID.Length == 0) ironSourceID = build.ironSourceKey;
        if (moreGamesPlayStore.Length == 0) moreGamesPlayStore = build.moreGamesId;
        // The menus' links work on every device and under review too; only advertising stops below.
        appId = build.storeWebPage + "?id=" + GlobalVariables.applicationID;
        moreGames = "market://details?id=" + moreGamesPlayStore;

        if (!AdMob.IsValidSDK) return;
        if (AdRules.UnderReview) return;
        if (!AdRules.ShowAdsSwitchedOff) StartVendorNetwork(runtime);

        AdMob.bannerUnit = adMobBanner;
        AdMob.interstitialUnit = adMobInterstitial;
        AdMob.rewardedUnit = admobRewarded;
    }

    protected override void Start()
    {
        Runtime!.DontDestroyOnLoad(SceneObject);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Runtime?.Services.Ads.B is { } vendor) vendor.Closed -= OnVendorClosed;
    }

    // Network B loads its full-screen advertisements by itself once started.
    private void StartVendorNetwork(Runtime runtime)
    {
        var vendor = runtime.Services.Ads.B;
        AdRules.Guard(runtime, () =>
        {
            vendor.Closed += OnVendorClosed;
            vendor.Initialise(() => LoadVendor(runtime));
        });
    }

    private void OnVendorClosed(AdKind kind) => LoadVendor(Runtime!);

    private void LoadVendor(Runtime runtime) =>
        AdRules.Guard(runtime, () => runtime.Services.Ads.B.LoadInterstitial(new AdRequest(AdKind.Interstitial, vendorGameId, ChildDirected: true)));
}
