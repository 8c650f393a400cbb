/*
 * Opens and closes a dialog with two timed coroutines, which switch the listed buttons off and on
 * and take the banner away while the dialog is up. The banner calls go through AdMob, which
 * applies its own device and advertising checks.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Tweening;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Ads;

/// <summary>A dialog that offers an advertisement: the screen's controls rest while it opens and closes.</summary>
public sealed class AdDialogHandler : Behaviour
{
    public SceneObject?[] Buttons = Array.Empty<SceneObject?>();
    public SceneObject? adDialog;

    public void ShowAdDialogHelper() => StartCoroutine(Opening());
    public void HideAdDialogHelper() => StartCoroutine(Closing());

    private IEnumerator<Wait> Opening()
    {
        Runtime!.Log.Info("make Sound And play button disbale");
        DisableAllButtons();
        yield return Wait.Seconds(1f);
        if (adDialog != null) adDialog.SetActive(true);
        AdMob.HideBanner();
    }

    private IEnumerator<Wait> Closing()
    {
        Runtime!.Log.Info("make Sound And play button enable");
        // The buttons react again at once, before the dialog has shrunk away.
        EnableAllButons();
        if (adDialog != null && adDialog.ChildCount > 0)
            adDialog.GetChild(0).ScaleTo(new Vector3(0, 0, 1), 0.5f).SetEase(Ease.Linear);
        // As long as the scaling above, so the dialog is deactivated only after it has shrunk.
        yield return Wait.Seconds(0.5f);
        if (adDialog != null) adDialog.SetActive(false);
        if (!AdRules.PopupAdsSwitchedOff) ShowBanner();
    }

    public void DisableAllButtons() => ButtonParts.SetReacting(Buttons, false);
    public void EnableAllButons() => ButtonParts.SetReacting(Buttons, true);

    /// <summary>
    /// Asks for a new banner rather than showing the hidden one again.
    /// </summary>
    public void ShowBanner()
    {
        if (AdRules.PopupAdsSwitchedOff) return;
        AdMob.RequestBanner();
    }

    public void DestroyBanner() => AdMob.DestroyBanner();
}
