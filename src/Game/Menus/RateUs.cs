using SmileClinic.Engine.Core;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Menus;

/// <summary>
/// Shows the rate-us panel on some activations of its object (the third, then every second
/// one) until the player has visited the store page.
/// </summary>
public sealed class RateUs : Behaviour
{
    public SceneObject? oth;

    public static int counter = 1;

    protected override void OnEnable()
    {
        if (Runtime!.Services.Settings.GetInt("RateUs") == 1) return;
        counter++;
        if (counter % 4 != 0) return;
        counter = 2;
        if (oth != null) oth.SetActive(true);
    }

    public void HideAllPanel()
    {
        if (oth != null) oth.SetActive(false);
    }

    public void GoingToStore()
    {
        Runtime!.Services.Settings.SetInt("RateUs", 1);
        ExternalLink.Open(Runtime, AdsIds.appId);
    }
}
