/*
 * Runs the main menu from button handlers and a per-frame check of the back key. The methods that
 * show a panel go through OpenPanel, which raises DialgouOpen and stops the listed buttons;
 * HideAllPanel undoes both, and Update reads the flag to decide whether a back key closes or
 * opens. The stored settings "escbtn", "RateUs" and "sounds" steer the back key, the choice of
 * panel and the volume. Awake applies the stored sound choice, and the two sound handlers then
 * take turns on one button.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The main menu's panel switcher: the exit, rate-us and privacy panels with the back key's
/// rules, the sound button and the links (store, more games, privacy page).
/// </summary>
public sealed class MainMenuButton : Behaviour
{
    public SceneObject? ExistPanel;
    public SceneObject? RateUs;
    public SceneObject? PrivacyPolicyPopUp;
    public SceneObject? soundBtn;
    public Engine.Rendering.Sprite? soundOn;
    public Engine.Rendering.Sprite? soundOff;
    public SceneObject?[] Buttons = Array.Empty<SceneObject?>();

    /// <summary>
    /// True from OpenPanel until HideAllPanel or HidePanel clears it; while it is true a back key
    /// closes panels instead of opening one.
    /// </summary>
    [RuntimeState] public bool DialgouOpen;

    /// <summary>
    /// Brings volume, picture and tap handler in line with the stored value without writing it; a
    /// value other than 0 or 1 leaves all three untouched.
    /// </summary>
    protected override void Awake()
    {
        if (Settings.GetInt("sounds") == 0)
        {
            ShowSoundPicture(soundOff);
            AudioOutput.Of(Runtime!).MasterVolume = 0f;
            PointSoundButtonAt(nameof(Enable_Sound));
        }
        else if (Settings.GetInt("sounds") == 1)
        {
            PointSoundButtonAt(nameof(Disable_Sound));
            ShowSoundPicture(soundOn);
            AudioOutput.Of(Runtime!).MasterVolume = 1f;
        }
    }

    protected override void Update()
    {
        var runtime = Runtime!;
        if (!runtime.Input.GetKeyUp(GameKey.Back)) return;
        // A back key that closed an advertisement, the grown-up check or a popup over the menu is theirs alone.
        if (AdDisplay.TakesBackKey || ParentalGate.TakesBackKey || Rate.TakesBackKey || DailyRewards.TakesBackKey) return;
        // A popup of the menu manager (the sticker board) is drawn over every panel: it closes first.
        if (runtime.Find("Canvas") is { } canvas && canvas.GetComponent<MenuManager>() is { popupOpened: true, currentPopUpMenu: { } popup } manager)
        {
            manager.ClosePopUpMenu(popup.SceneObject);
            return;
        }
        var settings = Settings;
        // Tested before the scene index, so an open panel closes in whichever scene this runs;
        // only opening one is limited to scene 1.
        if (DialgouOpen)
        {
            settings.SetInt("escbtn", 0);
            HideAllPanel();
            return;
        }
        if (runtime.SceneManager.ActiveSceneIndex != 1) return;
        // With "escbtn" at 0 and "RateUs" at 0, the first press stores 1 and shows the rate panel;
        // the second finds DialgouOpen set, stores 0 and hides it.
        if (settings.GetInt("escbtn") == 0)
        {
            settings.SetInt("escbtn", 1);
            if (settings.GetInt("RateUs") != 0) ExitPanelShow();
            else RateUsShow();
        }
        else
        {
            settings.SetInt("escbtn", 0);
            HideAllPanel();
        }
    }

    // ----- panels -----

    public void ExitPanelShow() => OpenPanel(ExistPanel, RateUs);
    public void RateUsShow() => OpenPanel(RateUs, ExistPanel);
    public void Show_RateUs() => OpenPanel(RateUs, ExistPanel);
    public void Show_PrivacyPolicy() => OpenPanel(PrivacyPolicyPopUp, ExistPanel);

    /// <summary>
    /// Hides only the one panel passed as hidden. A null panel is skipped, yet the flag is still
    /// raised and the buttons still stop.
    /// </summary>
    private void OpenPanel(SceneObject? shown, SceneObject? hidden)
    {
        DialgouOpen = true;
        DisableAllButtons();
        SoundManager.PlaySound("ButtonClick");
        if (shown != null) shown.SetActive(true);
        if (hidden != null) hidden.SetActive(false);
    }

    public void HideAllPanel()
    {
        DialgouOpen = false;
        EnableAllButons();
        if (ExistPanel != null) ExistPanel.SetActive(false);
        if (RateUs != null) RateUs.SetActive(false);
        // Left open, the popup would stay up with the menu thinking no panel is open, and the
        // next back key would open a second panel hidden beneath it.
        if (PrivacyPolicyPopUp != null) PrivacyPolicyPopUp.SetActive(false);
    }

    public void HidePanel() => DialgouOpen = false;

    public void DisableAllButtons() => ButtonParts.SetReacting(Buttons, false);
    public void EnableAllButons() => ButtonParts.SetReacting(Buttons, true);

    // ----- actions -----

    public void ExitApplication() => Runtime!.Services.Application.Quit();

    public void PrivacyPolicy_Accept() => Settings.SetInt("PrivacyPolicy_Accept", 1);

    public void PrivacyPolicy()
    {
        ExternalLink.Open(Runtime!, AdsIds.PrivacyPolicy);
        SoundManager.PlaySound("ButtonClick");
    }

    public void GoingToStore()
    {
        // Stored before the link is requested and whatever comes of it; from then on the back key
        // offers the exit panel rather than the rate panel.
        Settings.SetInt("RateUs", 1);
        ExternalLink.Open(Runtime!, AdsIds.appId);
        SoundManager.PlaySound("ButtonClick");
    }

    public void MoreGames()
    {
        ExternalLink.Open(Runtime!, AdsIds.moreGames);
        SoundManager.PlaySound("ButtonClick");
    }

    public void playgame()
    {
        // Switched off first, so the listed buttons do not react during the one-second wait before
        // the load.
        DisableAllButtons();
        SoundManager.PlaySound("ButtonClick");
        Invoke(nameof(loadnextlevel), 1f);
    }

    public void loadnextlevel()
    {
        try { Runtime!.SceneManager.LoadScene(2); }
        catch (Exception e) { Runtime!.Log.Error("Can't load scene: " + e.Message); }
    }

    // ----- sound button -----

    public void Disable_Sound()
    {
        ShowSoundPicture(soundOff);
        AudioOutput.Of(Runtime!).MasterVolume = 0f;
        PointSoundButtonAt(nameof(Enable_Sound));
        Settings.SetInt("sounds", 0);
    }

    public void Enable_Sound()
    {
        ShowSoundPicture(soundOn);
        AudioOutput.Of(Runtime!).MasterVolume = 1f;
        PointSoundButtonAt(nameof(Disable_Sound));
        Settings.SetInt("sounds", 1);
        // Played last, once the volume is back at 1, so that the click can be heard.
        SoundManager.PlaySound("ButtonClick");
    }

    /// <summary>
    /// A SpriteRenderer takes precedence over an Image; a null picture keeps the one already shown.
    /// </summary>
    private void ShowSoundPicture(Engine.Rendering.Sprite? picture)
    {
        if (soundBtn == null || picture == null) return;
        if (soundBtn.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = picture;
        else if (soundBtn.GetComponent<Image>() is { } image) image.Sprite = picture;
    }

    /// <summary>
    /// The handler is stored as a method name, so it must match a public method here; after
    /// Disable_Sound the button names Enable_Sound, and the other way round.
    /// </summary>
    private void PointSoundButtonAt(string method)
    {
        if (soundBtn != null && soundBtn.GetComponent<ClickedDetactorAds>() is { } detector) detector.SendMessageToTraget = method;
    }

    private Engine.Services.ISettingsStore Settings => Runtime!.Services.Settings;
}
