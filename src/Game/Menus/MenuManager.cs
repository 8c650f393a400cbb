using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The scene's menu and popup manager, on the root interface object "Canvas". It shows one
/// full-screen menu and at most one popup at a time, changes scenes behind the loading
/// screen, handles the selection scene's back key, the sound switch and the navigation
/// buttons. Buttons reach it by name from scene data, so the operations that take an object
/// also accept a path (below the Canvas first, then from the scene's roots).
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string LoadingArrivingState = "LoadingArriving";
    public const string LoadingDepartingState = "LoadingDeparting";
    public const string MessagePopUpPath = "PopUps/PopUpMessage";
    public const string MessageHeaderPath = "PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader";
    public const string MessageTextPath = "PopUps/PopUpMessage/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    // How long a popup takes to open before it counts as fully open.
    private const float PopupOpeningSeconds = 1.2f;

    // A closing popup keeps the open flags this long: the nail panel's closing animation is
    // longer; other popups just get a frame's grace.
    private const float NailPanelClosingSeconds = 0.2f, PopupClosingSeconds = 0.01f;

    // The main menu's entries 6 and 7 come back this long after the scene starts.
    private const float LateEntriesSeconds = 0.5f;

    // The rate popup is offered once more launches than this have been counted since it last was.
    private const int LaunchesBeforeRatePopUp = 5;

    // The wait before the loading cover comes down; on the way to the selection scene it is a
    // little longer.
    private const float CoverDelaySeconds = 0.5f, SelectionCoverExtraSeconds = 0.1f;

    // How long the cover takes to come down, and to lift in the scene it arrives in.
    private const float CoverArrivingSeconds = 2f, CoverDepartingSeconds = 1f;

    public Menu? currentMenu;
    public Menu? currentPopUpMenu;
    public SceneObject?[] disabledObjects = Array.Empty<SceneObject?>();
    public SceneObject? ratePopUp;
    public SceneObject? soundButton;
    public SceneObject? loadingHolder;
    public SceneObject? breathParticle;
    public SceneObject? CrossPromotion_Obj;

    [RuntimeState] public bool popupOpened;
    [RuntimeState] public bool popupFullyOpened;
    [RuntimeState] private bool _departing;

    protected override void Awake()
    {
        if (Settings.GetInt("sounds") == 0 && soundButton != null && soundButton.ChildCount > 1
            && soundButton.GetChild(1).GetComponent<Image>() is { } offMark)
            offMark.Enabled = true;
        StartCoroutine(ArrivalSequence());
    }

    protected override void Start()
    {
        // The cover's animator is enabled after this object was created and restarted its
        // default state then; the scene has not been drawn yet, so the cover is still in time.
        if (_departing) PlayLoading(LoadingDepartingState);

        var inMainScene = ActiveSceneName == GameScenes.MainScene;
        if (inMainScene) ratePopUp = SceneObject.FindChild("PopUps/PopUpRate") ?? Runtime!.Find("PopUps/PopUpRate");

        if (inMainScene)
        {
            Deactivate(Entry(0));
            Deactivate(Entry(1));
            Deactivate(Entry(2));
            Deactivate(Entry(6));
            Deactivate(Entry(7));
            HideCrossPromotion();
            Invoke(nameof(Enable67), LateEntriesSeconds);
        }
        else
        {
            foreach (var entry in disabledObjects) Deactivate(entry);
        }

        if (ActiveSceneName != "MapScene" && currentMenu != null) ShowMenu(currentMenu.SceneObject);

        if (inMainScene) OfferRatePopUp();

        // After the rate offer on purpose: the rate popup shown at start blocks no other popup.
        popupOpened = false;
        popupFullyOpened = false;
    }

    protected override void Update()
    {
        var runtime = Runtime!;
        // A back key that an advertisement or the grown-up check took is theirs alone.
        if (runtime.Input.GetKeyDown(GameKey.Back) && !popupOpened && ActiveSceneName == GameScenes.CharacterSelect
            && !Ads.AdDisplay.TakesBackKey && !ParentalGate.TakesBackKey)
            LoadScene(GameScenes.MainScene);
    }

    // Once the player has rated, never again; otherwise every sixth launch or later.
    private void OfferRatePopUp()
    {
        var settings = Settings;
        if (settings.GetInt("alreadyRated") != 0) return;
        if (settings.GetInt("appStartedNumber") <= LaunchesBeforeRatePopUp) return;
        settings.SetInt("appStartedNumber", 0);
        settings.Flush();
        ShowPopUpMenu(ratePopUp);
    }

    // ----- menus and popups -----

    public void ShowMenu(SceneObject? menu)
    {
        if (menu == null) return;
        if (currentMenu != null)
        {
            currentMenu.IsOpen = false;
            currentMenu.SceneObject.SetActive(false);
        }
        currentMenu = menu.GetComponent<Menu>();
        menu.SetActive(true);
        if (currentMenu != null) currentMenu.IsOpen = true;
    }

    public void ShowMenu(string path) => ShowMenu(Resolve(path));

    public void CloseMenu(SceneObject? menu)
    {
        if (menu == null) return;
        if (menu.GetComponent<Menu>() is { } m) m.IsOpen = false;
        menu.SetActive(false);
    }

    public void CloseMenu(string path) => CloseMenu(Resolve(path));

    /// <summary>Opens a popup unless one is open or still opening.</summary>
    public void ShowPopUpMenu(SceneObject? menu)
    {
        if (popupOpened || popupFullyOpened || menu == null) return;
        popupOpened = true;
        menu.SetActive(true);
        currentPopUpMenu = menu.GetComponent<Menu>();
        if (currentPopUpMenu != null) currentPopUpMenu.IsOpen = true;
        StartCoroutine(WaitForPopupToBeFullyOpened());
    }

    public void ShowPopUpMenu(string path) => ShowPopUpMenu(Resolve(path));

    /// <summary>Closes a popup. Closing any popup clears the flags, whichever popup was shown last.</summary>
    public void ClosePopUpMenu(SceneObject? menu)
    {
        Runtime?.Log.Info("ClosePopUpMenu");
        if (menu == null) return;
        StartCoroutine(HidePopUp(menu));
    }

    public void ClosePopUpMenu(string path) => ClosePopUpMenu(Resolve(path));

    private IEnumerator<Wait> WaitForPopupToBeFullyOpened()
    {
        if (InLevel && breathParticle != null) breathParticle.SetActive(false);
        yield return Wait.Seconds(PopupOpeningSeconds);
        if (popupOpened) popupFullyOpened = true;
    }

    private IEnumerator<Wait> HidePopUp(SceneObject menu)
    {
        if (menu.GetComponent<Menu>() is { } m) m.IsOpen = false;
        yield return Wait.Seconds(menu.Name.Contains("NailPanel", StringComparison.Ordinal) ? NailPanelClosingSeconds : PopupClosingSeconds);
        popupOpened = false;
        popupFullyOpened = false;
        if (InLevel && breathParticle != null) breathParticle.SetActive(true);
        if (menu != null) menu.SetActive(false);
    }

    public void EnableObject(SceneObject? obj)
    {
        if (obj != null && !obj.ActiveSelf) obj.SetActive(true);
    }

    public void EnableObject(string path) => EnableObject(Resolve(path));

    public void DisableObject(SceneObject? obj)
    {
        if (obj != null && obj.ActiveSelf) obj.SetActive(false);
    }

    public void DisableObject(string path) => DisableObject(Resolve(path));

    public void Enable67()
    {
        EnableObject(Entry(6));
        EnableObject(Entry(7));
    }

    // ----- scene changes -----

    public void LoadScene(string levelName)
    {
        if (string.IsNullOrEmpty(levelName))
        {
            Runtime!.Log.Error("Can't load scene: Level name to set");
            return;
        }
        if (levelName == GameScenes.MainScene && ActiveSceneName == GameScenes.CharacterSelect)
        {
            SetMusicMuted("Music", true);
            SetMusicMuted("MainSound", false);
            GlobalVariables.playLoadingDepart = false;
        }
        TryLoad(levelName, background: false);
    }

    /// <summary>As <see cref="LoadScene"/>, in the background and leaving the music as it is.</summary>
    public void LoadSceneAsync(string levelName)
    {
        if (string.IsNullOrEmpty(levelName))
        {
            Runtime!.Log.Error("Can't load scene: Level name to set");
            return;
        }
        if (levelName == GameScenes.MainScene && ActiveSceneName == GameScenes.CharacterSelect) GlobalVariables.playLoadingDepart = false;
        TryLoad(levelName, background: true);
    }

    /// <summary>Loads the scene at once, unchecked.</summary>
    public void OpenLevelScene(string levelName) => Runtime!.SceneManager.LoadScene(levelName);

    public void LoadSceneWithLoading(string sceneName) => StartCoroutine(LoadingSequence(sceneName));

    private IEnumerator<Wait> LoadingSequence(string sceneName)
    {
        if (sceneName == GameScenes.MainScene)
        {
            SetMusicMuted("Music", true);
            SetMusicMuted("MainSound", false);
        }
        else if (sceneName == GameScenes.Level)
        {
            SetMusicMuted("Music", false);
            SetMusicMuted("MainSound", true);
        }
        if (loadingHolder == null) yield break;
        // The cover takes a few seconds to come down: time enough to read the scene's files.
        Runtime!.SceneManager.PrepareScene(sceneName);

        if (sceneName == GameScenes.CharacterSelect)
        {
            yield return Wait.Seconds(SelectionCoverExtraSeconds);
            yield return Wait.Seconds(CoverDelaySeconds);
        }
        else
        {
            yield return Wait.Seconds(CoverDelaySeconds);
        }

        HideCrossPromotion();
        SetLoadingBlocks(true);
        PlayLoading(LoadingArrivingState);
        yield return Wait.Seconds(CoverArrivingSeconds);

        // An unknown name fails at once; a scene file that cannot be built fails at the end of
        // the frame. Either way the cover would otherwise stay down over a scene that never changes.
        var load = TryLoad(sceneName, background: false);
        if (load is not null) yield return Wait.Until(() => load.IsDone);
        if (load is null || load.Failed) UncoverAfterFailedLoad();
    }

    /// <summary>The player stays in this scene and can go on playing: cover up, input back.</summary>
    private void UncoverAfterFailedLoad()
    {
        PlayLoading(LoadingDepartingState);
        SetLoadingBlocks(false);
        // The selection screen stops input on the whole canvas while it hands over to the level.
        if (SceneObject.GetComponent<CanvasGroup>() is { } canvasGroup) canvasGroup.BlocksRaycasts = true;
    }

    private IEnumerator<Wait> ArrivalSequence()
    {
        if (loadingHolder == null || !GlobalVariables.playLoadingDepart) yield break;
        SetLoadingBlocks(true);
        PlayLoading(LoadingDepartingState);
        _departing = true;
        HideCrossPromotion();
        yield return Wait.Seconds(CoverDepartingSeconds);
        _departing = false;
        SetLoadingBlocks(false);
    }

    private SceneLoadOperation? TryLoad(string sceneName, bool background)
    {
        var runtime = Runtime!;
        var scenes = runtime.SceneManager;
        try
        {
            return background ? scenes.LoadSceneAsync(sceneName) : scenes.LoadScene(sceneName);
        }
        catch (Exception e)
        {
            runtime.Log.Error("Can't load scene: " + e.Message);
            return null;
        }
    }

    // ----- navigation buttons -----

    public void PlayButtonPressed()
    {
        SoundManager.PlaySound("ButtonClick");
        SetLoadingBlocks(true);
        GlobalVariables.playLoadingDepart = true;
        var manager = Runtime!.Find("Canvas")?.GetComponent<MenuManager>() ?? this;
        manager.LoadSceneWithLoading(GameScenes.CharacterSelect);
        foreach (var entry in disabledObjects) Deactivate(entry);
    }

    public void HomeButtonPressed()
    {
        GlobalVariables.playLoadingDepart = true;
        switch (ActiveSceneName)
        {
            case GameScenes.Level:
                LoadSceneWithLoading(GameScenes.CharacterSelect);
                break;
            case GameScenes.CharacterSelect:
                LoadSceneWithLoading(GameScenes.MainScene);
                break;
        }
    }

    public void GoToNextPatient()
    {
        GlobalVariables.playLoadingDepart = true;
        if (InLevel) LoadSceneWithLoading(GameScenes.CharacterSelect);
    }

    public void NextPatientPressed()
    {
        GlobalVariables.playLoadingDepart = true;
        LoadSceneWithLoading(GameScenes.CharacterSelect);
    }

    // ----- sound switch and small buttons -----

    /// <summary>The player's sound switch: the master volume, stored under "sounds".</summary>
    public void ToggleSound()
    {
        var runtime = Runtime!;
        var settings = Settings;
        var stored = settings.GetInt("sounds");
        if (stored == 1)
        {
            AudioOutput.Of(runtime).MasterVolume = 0f;
            settings.SetInt("sounds", 0);
            SetOffMark(true);
        }
        else if (stored == 0)
        {
            settings.SetInt("sounds", 1);
            SetOffMark(false);
            AudioOutput.Of(runtime).MasterVolume = 1f;
            SoundManager.PlaySound("ButtonClick");
        }
    }

    public void PlayButtonClickSound() => SoundManager.PlaySound("ButtonClick");

    /// <summary>The store page of the game, past the grown-up check.</summary>
    public void RateButtonClicked() => ExternalLink.Open(Runtime!, "market://details?id=" + GlobalVariables.applicationID);

    public void ShowMessage(string message) => Runtime!.Log.Info(message);

    public void ShowPopUpMessage(string title, string message)
    {
        SetText(MessageHeaderPath, title);
        SetText(MessageTextPath, message);
        ShowPopUpMenu(SceneObject.FindChild(MessagePopUpPath));
    }

    public void ShowPopUpDialog(string title, string message) => ShowPopUpMessage(title, message);

    public void ShowPopUpMessageTitleText(string title) => SetText(MessageHeaderPath, title);

    public void ShowPopUpDialogTitleText(string title) => ShowPopUpMessageTitleText(title);

    public void ShowPopUpMessageCustomMessageText(string message)
    {
        SetText(MessageTextPath, message);
        ShowPopUpMenu(SceneObject.FindChild(MessagePopUpPath));
    }

    public void ShowPopUpDialogCustomMessageText(string message) => ShowPopUpMessageCustomMessageText(message);

    // ----- helpers -----

    private Engine.Services.ISettingsStore Settings => Runtime!.Services.Settings;

    private string ActiveSceneName => Runtime?.SceneManager.ActiveSceneName ?? "";

    private bool InLevel => ActiveSceneName == GameScenes.Level;

    private SceneObject? Entry(int index) => index < disabledObjects.Length ? disabledObjects[index] : null;

    private static void Deactivate(SceneObject? obj)
    {
        if (obj != null) obj.SetActive(false);
    }

    private void HideCrossPromotion()
    {
        if (CrossPromotion_Obj != null) CrossPromotion_Obj.SetActive(false);
    }

    private void SetLoadingBlocks(bool blocks)
    {
        if (loadingHolder != null && loadingHolder.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = blocks;
    }

    private void PlayLoading(string state)
    {
        if (loadingHolder == null || loadingHolder.ChildCount == 0) return;
        loadingHolder.GetChild(0).GetComponent<Animator>()?.Play(state);
    }

    private void SetMusicMuted(string objectName, bool mute)
    {
        if (Runtime!.Find(objectName)?.GetComponent<AudioSource>() is { } source) source.Mute = mute;
    }

    private void SetOffMark(bool shown)
    {
        if (Runtime!.Find("off")?.GetComponent<Image>() is { } image) image.Enabled = shown;
    }

    private void SetText(string path, string value)
    {
        if (SceneObject.FindChild(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }

    private SceneObject? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return SceneObject.FindChild(path) ?? SceneObject.Scene?.FindPath(path) ?? Runtime?.Find(path);
    }
}
