/*
 * Forwards button presses to the networks: banner and network A calls go straight to AdMob, while
 * B, C and D share ShowOn, which applies the full-screen rules first.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Ads;

/// <summary>Direct controls for each network's advertisements, for binding to test buttons in scene data.</summary>
public sealed class ShowAds : Behaviour
{
    public void ShowBanner() => AdMob.ShowBanner();
    public void HideBanner() => AdMob.HideBanner();
    public void RequestBanner() => AdMob.RequestBanner();
    public void ShowAdMobInterstitial() => AdMob.ShowInterstitial();
    public void ShowApplovinInterstitial() => ShowOn(Runtime!.Services.Ads.C);
    public void ShowIronSourceInterstitial() => ShowOn(Runtime!.Services.Ads.D);
    public void ShowVendorInterstitial() => ShowOn(Runtime!.Services.Ads.B);

    /// <summary>
    /// Neither checks for a loaded advertisement nor requests one; a refusal by the rules is logged
    /// with its reason and nothing is shown.
    /// </summary>
    private void ShowOn(Engine.Services.IAdNetwork network)
    {
        if (!AdRules.FullScreenAllowed(Runtime!, out var reason))
        {
            Runtime!.Log.Info("Full-screen advertisement skipped " + reason);
            return;
        }
        AdRules.Guard(Runtime!, network.ShowInterstitial);
    }
}
