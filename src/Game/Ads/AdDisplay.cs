using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Ads;

/// <summary>
/// Draws what the advertising networks show: the banner strip at the top and the full-screen
/// panel, each plainly labelled as an advertisement. The full-screen panel blocks the game
/// beneath it and pauses its sound; its close button is live after at most five seconds, and
/// the back key closes it at any time. A tap on either leads out only past the grown-up check.
/// </summary>
public sealed class AdDisplay : Behaviour
{
    public const float LongestWaitForClose = 5f;

    public SceneObject? banner;
    public Text? bannerLabel;
    public SceneObject? fullScreen;
    public Text? fullScreenLabel;
    public SceneObject? closeButton;
    public float closeAfterSeconds = 2f;

    [RuntimeState] private IAdNetwork? _showing;
    [RuntimeState] private float _shownFor;
    [RuntimeState] private int _closedFrame = -1;
    private static AdDisplay? s_instance;

    public bool BannerShown => banner != null && banner.ActiveSelf;

    /// <summary>The network whose full-screen advertisement is on screen, if any.</summary>
    public IAdNetwork? Showing => _showing;

    /// <summary>True while a full-screen advertisement shows and in the frame it closed: the back key is its own.</summary>
    public static bool TakesBackKey =>
        s_instance != null && ReferenceEquals(s_instance.Runtime, Runtime.CurrentOrNull)
        && (s_instance._showing is not null || s_instance._closedFrame == Engine.Core.Time.FrameCount);

    protected override void Awake()
    {
        s_instance = this;
        Runtime!.DontDestroyOnLoad(SceneObject);
        if (banner != null) banner.SetActive(false);
        if (fullScreen != null) fullScreen.SetActive(false);
    }

    public static void ResetForNewRun() => s_instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    protected override void Update()
    {
        var ads = Runtime!.Services.Ads;
        if (_showing is null)
        {
            var all = ads.All;
            for (var i = 0; i < all.Count; i++)
                if (all[i].IsInterstitialShowing)
                {
                    Begin(all[i]);
                    break;
                }
        }
        else if (!_showing.IsInterstitialShowing) End();
        else
        {
            _shownFor += Engine.Core.Time.UnscaledDeltaTime;
            if (closeButton != null && !closeButton.ActiveSelf && _shownFor >= Math.Min(closeAfterSeconds, LongestWaitForClose))
                closeButton.SetActive(true);
            if (Runtime.Input.GetKeyDown(GameKey.Back) && !ParentalGate.TakesBackKey) Close();
        }

        var bannerShown = _showing is null && ads.A.BannerVisible;
        if (banner != null && banner.ActiveSelf != bannerShown) banner.SetActive(bannerShown);
    }

    /// <summary>The full-screen panel's mark, naming the network that shows it.</summary>
    public static string FullScreenLabelFor(string networkKey) => "Advertisement - " + networkKey;

    private void Begin(IAdNetwork network)
    {
        _showing = network;
        _shownFor = 0f;
        if (fullScreenLabel != null) fullScreenLabel.Value = FullScreenLabelFor(network.Key);
        if (closeButton != null) closeButton.SetActive(false);
        if (fullScreen != null) fullScreen.SetActive(true);
        AudioOutput.Of(Runtime!).Paused = true;
        Runtime!.Log.Info("Full-screen advertisement shown by " + network.Key);
    }

    private void End()
    {
        var network = _showing;
        _showing = null;
        _closedFrame = Engine.Core.Time.FrameCount;
        if (fullScreen != null) fullScreen.SetActive(false);
        AudioOutput.Of(Runtime!).Paused = false;
        Runtime!.Log.Info("Full-screen advertisement closed (" + network?.Key + ")");
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (_showing is not { } network) return;
        AdRules.Guard(Runtime!, network.CloseInterstitial);
        if (_showing is not null) End();
    }

    /// <summary>A tap on the advertisement itself.</summary>
    public void ClickThrough() => ExternalLink.Open(Runtime!, AdsIds.clickThrough);
}
