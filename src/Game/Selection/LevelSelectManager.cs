using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Selection;

/// <summary>
/// The patient selection screen. Each entry of the scroller is a button bound to
/// <see cref="SelectCharacter"/> with its patient index; choosing one locks the screen,
/// plays the entry's "CharacterSelected" animation and heads for "Level" behind the
/// loading screen 1.2 s later.
/// </summary>
public sealed class LevelSelectManager : Behaviour
{
    public const int PatientCount = 8;
    private const float SelectedAnimationSeconds = 1.2f;

    public static LevelSelectManager? lsm;

    public List<SceneObject?> listOfLevels = new();
    public SceneObject?[] particles = Array.Empty<SceneObject?>();

    protected override void Awake()
    {
        Runtime!.Input.MultiTouchEnabled = false;
        lsm = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(lsm, this)) lsm = null;
    }

    public void SelectCharacter(int index)
    {
        GlobalVariables.selectedCharacterIndex = index;
        if (index < 0 || index >= PatientCount) return;
        SoundManager.PlaySound("CharacterSelected");
        StopCanvasInput();
        if (index < listOfLevels.Count && listOfLevels[index] is { } level && level.IsAlive() && level.Parent?.GetComponent<Animator>() is { } animator)
            animator.Play("CharacterSelected");
        StartCoroutine(SelectionSequence());
    }

    private IEnumerator<Wait> SelectionSequence()
    {
        foreach (var particle in particles)
            if (particle != null) particle.SetActive(false);
        yield return Wait.Seconds(SelectedAnimationSeconds);
        GlobalVariables.playLoadingDepart = true;
        Runtime!.Find("Canvas")?.GetComponent<MenuManager>()?.LoadSceneWithLoading(GameScenes.Level);
    }

    // No second entry, button or drag: nothing under the Canvas takes a press any more.
    private void StopCanvasInput()
    {
        if (Runtime!.Find("Canvas") is not { } canvas) return;
        var group = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
    }
}
