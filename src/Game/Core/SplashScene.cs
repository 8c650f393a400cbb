using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Core;

/// <summary>
/// The splash screen: switches the player's sound back on, counts the launch and fills a
/// progress bar for about two seconds before the main menu. Should the menu fail to load,
/// the child is not left looking at a full bar for ever: a friendly picture says that
/// something is wrong (the reason is in the log, written by the scene manager).
/// </summary>
public sealed class SplashScene : Behaviour
{
    private const float ProgressStep = 0.05f;
    private const float StepSeconds = 0.1f;

    public string sceneToLoad = "";
    [RuntimeState] public float myProgress;
    [RuntimeState] public int appStartedNumber;

    /// <summary>Optional bar that shows <see cref="myProgress"/> (scene data).</summary>
    public Image? progressBar;

    /// <summary>Shown when the next scene cannot be loaded (scene data; starts inactive).</summary>
    public SceneObject? troubleSign;

    /// <summary>Put away when the trouble sign shows: the logo and the full bar would only promise more.</summary>
    public SceneObject?[] hiddenOnTrouble = [];

    protected override void Start()
    {
        var settings = Runtime!.Services.Settings;
        settings.SetInt("sounds", 1);
        sceneToLoad = GameScenes.MainScene;
        // The bar takes two seconds: the menu's files are read meanwhile.
        Runtime.SceneManager.PrepareScene(sceneToLoad);
        // The launch count stops at the largest value instead of wrapping to a negative one.
        var started = settings.HasKey("appStartedNumber") ? settings.GetInt("appStartedNumber") : 0;
        appStartedNumber = started == int.MaxValue ? started : started + 1;
        settings.SetInt("appStartedNumber", appStartedNumber);
        ShowProgress();
        StartCoroutine(FakeLoading());
    }

    /// <summary>Skips the rest of the progress and loads the next scene now.</summary>
    public void LoadSceneSetFakeLoading() => LoadNext();

    // 32-bit steps of 0.05 pass 1 on the 20th step (just above it), so this waits 20 times.
    private IEnumerator<Wait> FakeLoading()
    {
        while (myProgress < 1f)
        {
            myProgress += ProgressStep;
            ShowProgress();
            yield return Wait.Seconds(StepSeconds);
        }
        LoadNext();
    }

    private void LoadNext()
    {
        var load = Runtime!.SceneManager.LoadScene(sceneToLoad);
        StartCoroutine(ShowTroubleIfFailed(load));
    }

    private IEnumerator<Wait> ShowTroubleIfFailed(SceneLoadOperation load)
    {
        yield return Wait.Until(() => load.IsDone);
        if (!load.Failed) yield break;
        foreach (var hidden in hiddenOnTrouble)
            if (hidden != null) hidden.SetActive(false);
        if (troubleSign != null) troubleSign.SetActive(true);
    }

    private void ShowProgress()
    {
        if (progressBar != null) progressBar.FillAmount = Math.Min(1f, myProgress);
    }
}
