/*
 * Starts network D and asks for its first full-screen advertisement; later loads come from callers
 * of the static RequestInterstitial, and the application key travels with each load request while
 * Initialise receives null.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>Network D: full-screen advertisements only, started with the build's application key.</summary>
public sealed class IronSourceInitlization : Behaviour
{
    public string ironSourceID = "";

    protected override void Start()
    {
        if (!AdMob.IsValidSDK) return;
        var runtime = Runtime!;
        if (ironSourceID.Length == 0) ironSourceID = AdsIds.Instance?.ironSourceID ?? "";
        AdRules.Guard(runtime, () => runtime.Services.Ads.D.Initialise(null));
        RequestInterstitial();
    }

    public static void RequestInterstitial()
    {
        var runtime = Runtime.Current;
        // Read from AdsIds on each call, because a static method cannot reach the component's own
        // field.
        var key = AdsIds.Instance?.ironSourceID ?? "";
        AdRules.Guard(runtime, () => runtime.Services.Ads.D.LoadInterstitial(new AdRequest(AdKind.Interstitial, key, ChildDirected: true)));
    }
}
