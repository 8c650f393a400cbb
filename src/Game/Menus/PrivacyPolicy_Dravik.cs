using SmileClinic.Engine.Core;
using SmileClinic.Game.Ads;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The privacy popup: the text before acceptance (<see cref="Set1"/>) or after it
/// (<see cref="Set2"/>); the banner and the cross-promotion object stay out of its way.
/// </summary>
public sealed class PrivacyPolicy_Dravik : Behaviour
{
    public SceneObject? Set1;
    public SceneObject? Set2;
    public SceneObject? CP_Obj;

    protected override void OnEnable()
    {
        AdMob.HideBanner();
        var accepted = Runtime!.Services.Settings.GetInt("PrivacyPolicy_Accept") == 1;
        if (Set2 != null) Set2.SetActive(accepted);
        if (Set1 != null) Set1.SetActive(!accepted);
        if (CP_Obj != null) CP_Obj.SetActive(false);
    }

    protected override void OnDisable() => AdMob.ShowBanner();
}
