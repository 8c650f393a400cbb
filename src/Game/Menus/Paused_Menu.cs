using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Menus;

/// <summary>
/// The pause panel: resume, home, back, restart, the sound switch and the store and
/// more-games links. Every way out first puts the camera and the canvas back (<c>_delay</c>).
/// The pause button lives in the level and the panel on a persistent object, so the button is
/// found by name in the level when no reference is set.
/// </summary>
public sealed class Paused_Menu : Behaviour
{
    public SceneObject?[] Buttons = Array.Empty<SceneObject?>();
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? pauseBtn;
    public string pauseButtonName = "PauseButton";

    // The panel stays up for 0.2 s after a choice, long enough for a quick second tap on another
    // button: only the first way out is taken.
    [RuntimeState] private bool _leaving;

    protected override void OnEnable()
    {
        _leaving = false;
        EnableAllButons();
        ShowSoundState(Runtime!.Services.Settings.GetInt("sounds") != 0);
    }

    private bool Leave()
    {
        if (_leaving) return false;
        _leaving = true;
        DisableAllButtons();
        return true;
    }

    public void Paused_Fun()
    {
        var runtime = Runtime!;
        runtime.Log.Info("Paused Fun Activate");
        runtime.Log.Info("move PausePopUp");
        SetPauseButtonReacting(false);
        if (runtime.Find(WatchVideo.HolderName) is { ChildCount: > 2 } holder) holder.GetChild(2).SetActive(true);
    }

    public void PanelOff()
    {
        if (Leave()) Invoke(nameof(_delay), 0.2f);
    }

    public void _delay()
    {
        var runtime = Runtime!;
        PausedView.Restore(runtime);
        SceneObject.SetActive(false);
        SetPauseButtonReacting(true);
        Engine.Core.Time.TimeScale = 1f;
    }

    public void Home_Fun()
    {
        if (!Leave()) return;
        Invoke(nameof(_delay), 0.2f);
        Invoke(nameof(gotohome), 1f);
    }

    public void Back_Fun()
    {
        if (!Leave()) return;
        Invoke(nameof(_delay), 0.2f);
        Invoke(nameof(myBackBtn), 1f);
    }

    public void Restart_Fun()
    {
        if (!Leave()) return;
        Invoke(nameof(_delay), 0.2f);
        Invoke(nameof(myrestartBtn), 1f);
    }

    public void gotohome()
    {
        MuteMusic("Music", true);
        MuteMusic("MainSound", false);
        Load(() => Runtime!.SceneManager.LoadScene(GameScenes.MainScene));
    }

    // The start-up scene holds the process-wide objects: loading it again would make a second set.
    public void myBackBtn()
    {
        var index = Math.Max(1, Runtime!.SceneManager.ActiveSceneIndex - 1);
        Load(() => Runtime!.SceneManager.LoadScene(index));
    }

    public void myrestartBtn()
    {
        var index = Runtime!.SceneManager.ActiveSceneIndex;
        Load(() => Runtime!.SceneManager.LoadScene(index));
    }

    public void enable_sounds()
    {
        AudioOutput.Of(Runtime!).MasterVolume = 1f;
        ShowSoundState(true);
        Runtime!.Services.Settings.SetInt("sounds", 1);
    }

    public void Disable_sounds()
    {
        AudioOutput.Of(Runtime!).MasterVolume = 0f;
        ShowSoundState(false);
        Runtime!.Services.Settings.SetInt("sounds", 0);
    }

    public void GoingToStore()
    {
        Runtime!.Services.Settings.SetInt("RateUs", 1);
        ExternalLink.Open(Runtime, AdsIds.appId);
    }

    public void More_Page() => Invoke(nameof(gotomorepage), 0.5f);

    public void gotomorepage() => ExternalLink.Open(Runtime!, AdsIds.moreGames);

    public void DisableAllButtons() => ButtonParts.SetReacting(Buttons, false);
    public void EnableAllButons() => ButtonParts.SetReacting(Buttons, true);

    // With the sound on, the button that switches it off shows, and the other way round.
    private void ShowSoundState(bool soundIsOn)
    {
        if (soundOn != null) soundOn.SetActive(!soundIsOn);
        if (soundOff != null) soundOff.SetActive(soundIsOn);
    }

    private void SetPauseButtonReacting(bool on)
    {
        var button = pauseBtn;
        if (button == null && pauseButtonName.Length > 0) button = Runtime!.SceneManager.ActiveScene?.FindActive(pauseButtonName);
        if (button != null && button.GetComponent<ClickedDetactorAds>() is { } detector) detector.Enabled = on;
    }

    private void MuteMusic(string objectName, bool mute)
    {
        if (Runtime!.Find(objectName)?.GetComponent<AudioSource>() is { } source) source.Mute = mute;
    }

    private void Load(Action load)
    {
        try { load(); }
        catch (Exception e) { Runtime!.Log.Error("Can't load scene: " + e.Message); }
    }
}
