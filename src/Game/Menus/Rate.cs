using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The star-rating popup "PopUpRate". Any answer is final: picking stars or "no thanks" writes
/// "alreadyRated", so the menu manager never offers the popup again. Four or five stars also
/// send the player (past the grown-up check) to the store page.
/// </summary>
public sealed class Rate : Behaviour
{
    public const string StarsPath = "AnimationHolder/Body/ContentHolder/StarsHolder/StarBG";

    public string rateUrlAndroid = "";
    [RuntimeState] public string rateURL = "";
    [RuntimeState] public bool rateClicked;

    public static int appStartedNumber;
    public static int alreadyRated;

    private static Rate? s_instance;
    [RuntimeState] private int _closedFrame = -1;

    /// <summary>True while the popup shows and in the frame the back key closed it, so that key opens no panel beneath.</summary>
    public static bool TakesBackKey =>
        s_instance != null && ReferenceEquals(s_instance.Runtime, Runtime.CurrentOrNull)
        && (s_instance.SceneObject.ActiveInHierarchy || s_instance._closedFrame == Engine.Core.Time.FrameCount);

    public static void ResetForNewRun() => s_instance = null;

    protected override void OnEnable()
    {
        s_instance = this;
        _closedFrame = -1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    // The back key closes the popup as its close button does: unanswered, offered again later.
    protected override void Update()
    {
        if (!Runtime!.Input.GetKeyUp(GameKey.Back)) return;
        if (Ads.AdDisplay.TakesBackKey || ParentalGate.TakesBackKey || _closedFrame >= 0) return;
        _closedFrame = Engine.Core.Time.FrameCount;
        HideRateMenu(SceneObject);
    }

    // Without an address of its own the popup rates the game the build settings name.
    protected override void Start() => rateURL = "market://details?" + QueryOf(rateUrlAndroid.Length > 0 ? rateUrlAndroid : Ads.AdsIds.appId);

    /// <summary>The text between the first "?" and the next "?" (or the end); empty without a "?".</summary>
    public static string QueryOf(string address)
    {
        var start = address.IndexOf('?');
        if (start < 0) return "";
        var end = address.IndexOf('?', start + 1);
        return end < 0 ? address[(start + 1)..] : address[(start + 1)..end];
    }

    public void ShowRateMenu() => SceneObject.GetComponent<Engine.Animation.Animator>()?.Play("Open");

    public void HideRateMenu(SceneObject? menu) => Runtime!.Find("Canvas")?.GetComponent<MenuManager>()?.ClosePopUpMenu(menu);

    public void NoThanks()
    {
        MarkAnswered();
        SceneObject.SetActive(false);
    }

    public void RateClicked(int number)
    {
        if (rateClicked) return;
        MarkAnswered();
        rateClicked = true;
        StartCoroutine(ActivateStars(number));
    }

    private IEnumerator<Wait> ActivateStars(int number)
    {
        if (number is >= 1 and <= 5)
        {
            for (var i = 1; i <= number; i++)
                if (SceneObject.FindChild($"{StarsPath}{i}/Star{i}")?.GetComponent<Image>() is { } star) star.Enabled = true;
            if (number >= 4) ExternalLink.Open(Runtime!, rateURL);
            yield return Wait.Seconds(0.5f);
        }
        // The answer is written once more before the popup goes: hiding it ends this sequence.
        yield return Wait.NextFrame;
        Runtime!.Services.Settings.SetInt("alreadyRated", 1);
        Runtime.Services.Settings.Flush();
        SceneObject.SetActive(false);
    }

    private void MarkAnswered()
    {
        alreadyRated = 1;
        var settings = Runtime!.Services.Settings;
        settings.SetInt("alreadyRated", 1);
        settings.Flush();
    }
}
