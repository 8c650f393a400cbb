using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Level;

/// <summary>
/// The controller of the treatment scene: sets the level up for the chosen patient when the
/// scene is created, runs the opening sequence, moves between the phases and counts the
/// finished tools of each phase. Tools, popups and mini-games reach it through
/// <see cref="levelManager"/>.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>How long the waiting clock stays on screen.</summary>
    public const float ClockSeconds = 3.9f;

    /// <summary>The pliers' place in <see cref="allItems"/>: re-aimed at the figure's rotten teeth once it exists.</summary>
    public const int RottenToothToolIndex = 3;

    /// <summary>The numbing gel ("Item20") in <see cref="allItems"/>, shown at the end of the opening sequence.</summary>
    public const int NumbingGelToolIndex = 20;

    /// <summary>The figure's scale and place under the patient holder; the figure prefabs are drawn to these.</summary>
    private const float FigureScale = 3.9f;
    private static readonly Vector3 FigurePosition = new(0f, 440f, 0f);

    public static LevelManager? levelManager;
    public static bool allItemsDone;

    public int distanceBetweenPhases = 1600;
    public SceneObject? successParticleHolder;
    public SceneObject[] phasesHolder = Array.Empty<SceneObject>();
    public SceneObject? previousPhaseButton;
    public SceneObject? nextPhaseButton;
    public Animator? phasesAnimator;
    public Animator? itemsHolderAnimator;
    public SceneObject[] outerItems = Array.Empty<SceneObject>();
    public SceneObject? innerItemsHolder;
    public SceneObject? characterHolder;
    public SceneObject[] characters = Array.Empty<SceneObject>();
    public SceneObject? settingsButtonHolder;
    public MenuManager? menuManager;
    public SceneObject? nextPatientButton;
    public SceneObject? clockAnimationHolder;
    public Animator? handAnimator;
    public SceneObject? injuriesHolder;
    public SceneObject[] allItems = Array.Empty<SceneObject>();
    public SceneObject? itemsHolder;
    public SceneObject? sidetoolsHolder;
    public SceneObject? startGameHandClickHolder;

    [RuntimeState] public int currentPhase;
    [RuntimeState] public int numberOfPhases;
    [RuntimeState] public List<int> phaseQuests = new();
    [RuntimeState] public List<int> phaseQuestsCompleted = new();
    [RuntimeState] public List<int> thisCharacterItemsIndices = new();
    [RuntimeState] public List<int> itemDependOnThisItemIndices = new();
    [RuntimeState] public List<int> itemNeedToBeDoneBeforeIndices = new();
    [RuntimeState] public Animator? characterAnimator;
    [RuntimeState] public bool toothOneSet;
    [RuntimeState] public bool toothTwoSet;

    /// <summary>The phase each tool of the row was laid out in.</summary>
    [RuntimeState] private readonly Dictionary<SceneObject, int> _toolPhases = new();

    // ----- set-up for the chosen patient -----

    protected override void Awake()
    {
        allItemsDone = false;
        toothOneSet = false;
        toothTwoSet = false;
        numberOfPhases = 0;

        var definition = ReadDefinition();
        numberOfPhases = definition.NumberOfPhases;
        thisCharacterItemsIndices.AddRange(definition.ItemsList);
        itemDependOnThisItemIndices.AddRange(definition.ItemDependsOnThisItemList);
        itemNeedToBeDoneBeforeIndices.AddRange(definition.ItemThatNeedsToBeDoneBeforeThisOne);
        LevelLayout.Place(this, definition);
        RemoveUnusedTools();
        CreatePatient();

        if (injuriesHolder != null) injuriesHolder.SetActive(false);
        if (itemsHolderAnimator != null) SetItemRowShown(itemsHolderAnimator.SceneObject, false);
        levelManager = this;
    }

    private LevelDefinition ReadDefinition()
    {
        var runtime = Runtime!;
        string? text;
        try
        {
            text = runtime.Services.Resources.LoadText(LevelDefinition.ResourceName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Level definition '{LevelDefinition.ResourceName}' could not be read ({e.Message}); the level has no phases.");
            return LevelDefinition.Empty();
        }
        var patient = LevelDefinition.PatientId(GlobalVariables.selectedCharacterIndex);
        var cache = runtime.Services.Cache;
        LevelDefinition definition;
        if (text is not null && LevelDefinitionMemo.TryRead(cache, text, patient, runtime.Log) is { } kept) definition = kept;
        else
        {
            definition = LevelDefinition.Parse(text, patient, runtime.Log.Error, out var all);
            if (text is not null && all is not null) LevelDefinitionMemo.Write(cache, text, all);
        }
        foreach (var index in definition.ItemsList)
        {
            if (index >= 0 && index < allItems.Length && allItems[index] != null) continue;
            runtime.Log.Error($"Level definition '{LevelDefinition.ResourceName}', level \"{patient}\": tool index {index} is not a tool of this scene; the level has no phases.");
            return LevelDefinition.Empty();
        }
        return definition;
    }

    /// <summary>Tools this patient does not use go, with their candidate target areas; other objects stay.</summary>
    private void RemoveUnusedTools()
    {
        for (var i = 0; i < allItems.Length; i++)
        {
            var tool = allItems[i];
            if (tool == null || thisCharacterItemsIndices.Contains(i)) continue;
            List<SceneObject>? areas = tool.GetComponent<HoldItemOverItem>()?.allTargetItems
                ?? tool.GetComponent<TapingItem>()?.allTargetItems;
            if (areas is null) continue;
            foreach (var area in areas)
                if (area != null) area.Destroy();
            tool.Destroy();
        }
    }

    private void CreatePatient()
    {
        var index = GlobalVariables.selectedCharacterIndex;
        if (index < 0 || index >= characters.Length || characters[index] == null || characterHolder == null)
        {
            Runtime!.Log.Error($"LevelManager: no patient figure for patient index {index}");
            return;
        }
        var figure = Runtime!.Instantiate(characters[index], characterHolder);
        figure.LocalScale = new Vector3(FigureScale, FigureScale, 0f);
        figure.LocalPosition = FigurePosition;
        characterAnimator = figure.ChildCount > 0 ? figure.GetChild(0).GetComponent<Animator>() : null;
        Runtime.Log.Info($"Level set up for patient {index + 1} ({figure.Name}): {numberOfPhases} phases, quests {string.Join(",", phaseQuests)}");
        // The turning hand belongs to the figure, which the scene cannot name before it exists.
        if (handAnimator == null) handAnimator = figure.FindDescendant("TurningHand")?.GetComponent<Animator>();
    }

    /// <summary>The tool row's group: invisible and deaf to presses until the opening sequence shows it.</summary>
    private static void SetItemRowShown(SceneObject row, bool shown)
    {
        var group = row.GetComponent<CanvasGroup>() ?? row.AddComponent<CanvasGroup>();
        if (!shown) group.Alpha = 0f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    // ----- finishing a quest -----

    /// <summary>A tool of the phase on screen is finished (the plain form).</summary>
    public void FinishQuest()
    {
        AddCompletedQuest();
        PlaySuccessIfPhaseFinished();
    }

    /// <summary>The advancing form: a finished phase also brings the next-phase button, or ends the level on the last phase.</summary>
    public void FinishQuestAndAdvance()
    {
        AddCompletedQuest();
        AdvanceIfPhaseFinished();
    }

    /// <summary>
    /// The second half of the advancing form, for tools that do something of their own between
    /// the count and the celebration (the tapping tool's check icon).
    /// </summary>
    public void AdvanceIfPhaseFinished()
    {
        if (PlaySuccessIfPhaseFinished()) ShowNextStep();
    }

    /// <summary>The advancing form with the success particles alone, for a game whose ending stays quiet.</summary>
    public void FinishQuestAndAdvanceWithoutSound()
    {
        AddCompletedQuest();
        if (!CheckIfPhaseIsFinished()) return;
        PlaySuccessParticles();
        ShowNextStep();
    }

    /// <summary>After a finished phase: the next-phase button, or the next patient on the last phase.</summary>
    private void ShowNextStep()
    {
        if (currentPhase < phaseQuests.Count - 1)
        {
            if (nextPhaseButton != null) nextPhaseButton.SetActive(true);
        }
        else CameraButtonPhaseClicked();
    }

    /// <summary>The quiet form a popup choice uses: the count, and the success particles without their sound.</summary>
    public void FinishQuestWithoutSound()
    {
        AddCompletedQuest();
        if (CheckIfPhaseIsFinished()) PlaySuccessParticles();
    }

    /// <summary>Counts one finished quest for the phase on screen; a phase beyond the list has nothing to count.</summary>
    public void AddCompletedQuest()
    {
        if (currentPhase >= 0 && currentPhase < phaseQuestsCompleted.Count) phaseQuestsCompleted[currentPhase]++;
    }

    /// <summary>Plays the success effect when the phase on screen is finished; answers whether it was.</summary>
    public bool PlaySuccessIfPhaseFinished()
    {
        if (!CheckIfPhaseIsFinished()) return false;
        SoundManager.PlaySound("BigParticle");
        PlaySuccessParticles();
        return true;
    }

    public void PlaySuccessParticles()
    {
        if (successParticleHolder == null) return;
        successParticleHolder.GetComponentInChildren<ParticleSystem>(includeInactive: true)?.Play();
    }

    /// <summary>Exactly the phase's quest count: a phase counted past its total reads as unfinished again.</summary>
    public bool CheckIfPhaseIsFinished() =>
        currentPhase >= 0 && currentPhase < phaseQuests.Count && currentPhase < phaseQuestsCompleted.Count
        && phaseQuests[currentPhase] == phaseQuestsCompleted[currentPhase];

    // ----- phases -----

    public void NextPhaseClicked()
    {
        switch (currentPhase)
        {
            case 0:
                if (phasesAnimator.IsAlive()) phasesAnimator.Play("Phase1To2");
                SetActive(previousPhaseButton, true);
                currentPhase = 1;
                break;
            case 1:
                if (phasesAnimator.IsAlive()) phasesAnimator.Play("Phase2To3");
                SetActive(previousPhaseButton, true);
                SetActive(nextPhaseButton, false);
                currentPhase = 2;
                break;
            default:
                currentPhase++;
                break;
        }
    }

    public void PreviousPhaseClicked()
    {
        if (currentPhase < 0) currentPhase = 0;
        if (currentPhase == 2)
        {
            SetActive(nextPhaseButton, true);
            if (phasesAnimator.IsAlive()) phasesAnimator.Play("Phase3To2");
        }
        if (currentPhase == 1)
        {
            SetActive(previousPhaseButton, false);
            if (phasesAnimator.IsAlive()) phasesAnimator.Play("Phase2To1");
        }
        currentPhase = Math.Max(0, currentPhase - 1);
    }

    /// <summary>Bound to the end of each phase transition: only the new phase's holder stays active.</summary>
    public void ActivatePhase() => StartCoroutine(ActivatingPhase());

    private IEnumerator<Wait> ActivatingPhase()
    {
        yield return Wait.Seconds(0.1f);
        var current = currentPhase >= 0 && currentPhase < phasesHolder.Length ? phasesHolder[currentPhase] : null;
        for (var i = 0; i < phasesHolder.Length; i++)
        {
            var holder = phasesHolder[i];
            if (holder == null) continue;
            if (i == currentPhase) holder.SetActive(true);
            else if (!ReferenceEquals(holder, current)) holder.SetActive(false);
        }
    }

    /// <summary>Records the phase a tool of the row belongs to, as the layout places it.</summary>
    internal void SetToolPhase(SceneObject tool, int phase) => _toolPhases[tool] = phase;

    /// <summary>
    /// Whether a tool may be picked up now: a row tool only on its own phase. A tool caught
    /// while the row slides to another phase would count there and leave its own phase one
    /// short for good. Tools the layout did not place (the side tools) are always free.
    /// </summary>
    public bool CanPickUp(SceneObject tool) => !_toolPhases.TryGetValue(tool, out var phase) || phase == currentPhase;

    public void CameraButtonPhaseClicked() => SetActive(nextPatientButton, true);

    public void NextPatientButtonClicked()
    {
        try
        {
            Runtime!.SceneManager.LoadScene(GameScenes.CharacterSelect);
        }
        catch (Exception e)
        {
            Runtime!.Log.Error($"Could not load \"CharacterSelect\": {e.Message}");
        }
    }

    // ----- the opening sequence -----

    public void OpenMouth() => StartCoroutine(Opening());

    private IEnumerator<Wait> Opening()
    {
        var runtime = Runtime!;
        DestroyByName("OpenMouthButton");
        SoundManager.PlaySound("PressurePumpSound");
        if (startGameHandClickHolder != null) startGameHandClickHolder.Destroy();
        yield return Wait.Seconds(1.0f);

        if (characterHolder.IsAlive()) characterHolder.GetComponent<Animator>()?.Play("CharacterZoomAnimation");
        yield return Wait.Seconds(0.2f);

        SetActive(itemsHolder, true);
        if (characterAnimator.IsAlive()) characterAnimator.Play("CharacterDNormalMouthOpen");
        if (itemsHolderAnimator != null)
        {
            // The row's input comes back with it; the show animation brings its opacity.
            SetItemRowShown(itemsHolderAnimator.SceneObject, true);
            itemsHolderAnimator.Play("ShowItems");
        }
        yield return Wait.Seconds(1.05f);

        SetActive(injuriesHolder, true);
        yield return Wait.Seconds(0.14f);

        SoundManager.PlaySound("SnowShowelSound");
        yield return Wait.Seconds(0.3f);

        DestroyByName("ItemsCoverImage");
        SetActive(nextPhaseButton, true);
        yield return Wait.Seconds(1.5f);

        ReaimRottenToothTool(runtime);
        if (allItems.Length > NumbingGelToolIndex) SetActive(allItems[NumbingGelToolIndex], true);
    }

    /// <summary>
    /// The rotten-tooth tool (<see cref="RottenToothToolIndex"/>) was set up before the patient figure existed: its first two
    /// candidates become the figure's own rotten teeth and it chooses again.
    /// </summary>
    private void ReaimRottenToothTool(Runtime runtime)
    {
        var tool = allItems.Length > RottenToothToolIndex && allItems[RottenToothToolIndex] != null
            ? allItems[RottenToothToolIndex].GetComponent<HoldItemOverItem>() : null;
        if (tool == null) return;
        AimAt(tool!, 0, runtime.Find("RottenTooth1"));
        AimAt(tool!, 1, runtime.Find("RottenTooth2"));
        tool!.SetItemAwake();
    }

    private static void AimAt(HoldItemOverItem tool, int entry, SceneObject? tooth)
    {
        if (tooth == null) return;
        SetOrAppend(tool.allTargetItems, entry, tooth!);
        if (tooth.ChildCount > 0) tooth.GetChild(0).SortingOrder = null;
        if (tooth.ChildCount > 1) SetOrAppend(tool.allIndicatorImagesObjectHolders, entry, tooth.GetChild(1));
    }

    private static void SetOrAppend(List<SceneObject> list, int index, SceneObject value)
    {
        if (index < list.Count) list[index] = value;
        else list.Add(value);
    }

    // ----- the waiting clock -----

    public void PlayClockAnimation() => StartCoroutine(Clock());

    private IEnumerator<Wait> Clock()
    {
        SoundManager.PlaySound("SmallClockSound");
        if (clockAnimationHolder == null) yield break;
        clockAnimationHolder.SetActive(true);
        if (clockAnimationHolder.ChildCount > 0) clockAnimationHolder.GetChild(0).GetComponent<Animator>()?.Play("SmallClockActive");
        yield return Wait.Seconds(ClockSeconds);
        if (clockAnimationHolder != null) clockAnimationHolder.SetActive(false);
    }

    // ----- switching groups of tools -----

    public void ActivateInnerItemsMovement() => SetInnerDragging(true);

    public void DeactivateInnerItemsMovement() => SetInnerDragging(false);

    private void SetInnerDragging(bool enabled)
    {
        if (innerItemsHolder == null) return;
        foreach (var child in innerItemsHolder.Children)
            if (child.GetComponent<ItemDragScript>() is { } drag) drag.Enabled = enabled;
    }

    public void DeactivateOuterItemsMovement()
    {
        foreach (var item in outerItems)
            if (item != null && item.GetComponent<ItemDragScript>() is { } drag) drag.Enabled = false;
    }

    /// <summary>Kept for the tools that call it when they finish; the level does nothing with water.</summary>
    public void ActivateWaterInMouth() { }

    // ----- settings panel and the patient's hand -----

    public void OpenSettings() => PlaySettings("OpenSettings");

    public void CloseSettings() => PlaySettings("CloseSettings");

    /// <summary>A press while the panel is still opening or closing is ignored.</summary>
    private void PlaySettings(string state)
    {
        if (settingsButtonHolder == null || settingsButtonHolder.ChildCount == 0) return;
        var animator = settingsButtonHolder.GetChild(0).GetComponent<Animator>();
        if (animator != null && animator.NormalizedTime > 1.0f) animator.Play(state);
    }

    public void ToggleTurnHandButton()
    {
        if (handAnimator != null)
        {
            if (handAnimator.IsInState("FrontToBackTurn")) handAnimator.Play("BackToFrontTurn");
            else if (handAnimator.IsInState("BackToFrontTurn")) handAnimator.Play("FrontToBackTurn");
        }
        if (characterAnimator.IsAlive()) characterAnimator.Play("CharacterClothes");
    }

    private void DestroyByName(string name)
    {
        var found = Runtime!.Find(name);
        if (found != null) found.Destroy();
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
