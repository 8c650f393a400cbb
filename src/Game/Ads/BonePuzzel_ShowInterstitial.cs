using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Ads;

/// <summary>Asks for a full-screen advertisement when its panel closes (the rules keep it out of a treatment).</summary>
public sealed class BonePuzzel_ShowInterstitial : Behaviour
{
    protected override void OnDisable()
    {
        if (!AdRules.PopupAdsSwitchedOff) AdMob.ShowInterstitial();
    }
}
