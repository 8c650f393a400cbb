using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Ads;

/// <summary>On a panel that covers the screen: the banner steps aside while it shows and returns after.</summary>
public sealed class MiniGame_HideBanner : Behaviour
{
    protected override void OnEnable()
    {
        if (!AdRules.PopupAdsSwitchedOff) AdMob.HideBanner();
    }

    protected override void OnDisable()
    {
        if (AdRules.PopupAdsSwitchedOff) return;
        AdMob.ShowBanner();
        AdMob.ShowInterstitial();
    }
}
