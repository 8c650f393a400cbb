using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The behaviour of most treatment tools: it picks which candidate areas on the patient are
/// to be treated, shows hints on them while the tool is held, and treats them when the tool
/// is held over them (timed), rubbed over them, or simply placed on them, with optional
/// waits, popups, panels, sub-tools and prerequisites. This file holds the configuration,
/// the choice of targets, press and release and the tool's timed sequences; the overlap
/// rules and completion checks are in HoldItemOverItem.Treatment.cs.
/// </summary>
public sealed partial class HoldItemOverItem : Behaviour, IDragTool, IPointerHandler
{
    public List<SceneObject> allTargetItems = new();
    public int targetItemsCountMin;
    public int targetItemsCountMax;
    public List<SceneObject> targetItems = new();
    public float progressTime = 1f;
    [RuntimeState] public List<float> progressTimeByItem = new();
    [RuntimeState] public List<bool> itemsDone = new();
    public bool itemAnimatedWhenOverItem;
    public Animator? anim;
    public string animationName = "";
    public static int countth;
    public bool itemParticlePlayWhenOverItem;
    public bool itemParticlePlayWhenGrabed;
    public bool playAnimationWhenGrabbed;
    public string grabbedAnimationName = "";
    public float itemsProgressSpeed = 1f;
    public bool fadeout;
    public bool scale;
    public List<Image> allFadeoutImages = new();
    public List<Image> fadeoutImages = new();
    public List<SceneObject> allIndicatorImagesObjectHolders = new();
    public List<SceneObject> indicatorImagesObjects = new();
    public bool justDragToAppropriatePlace;
    public bool animateWhenJustDragIsTrue;
    public bool rub;
    public bool opensPopup;
    public SceneObject? itemPopup;
    public bool justOpensPopup;
    public SceneObject? buttonsHolder;
    public bool needsWaitTime;
    public float waitTime;
    [RuntimeState] public bool alreadyWaiting;
    public bool subItem;
    public SceneObject? parentItem;
    [RuntimeState] public int subItemIndex;
    public bool opensPanel;
    public SceneObject? itemPanel;
    public bool playFinishedItemUsingParticle;
    [RuntimeState] public SceneObject? activeGameobject;
    public bool needSpriteSetAndAnimationPlay;
    public Sprite? spriteThatNeedsToBeSet;
    public Sprite? spriteThatNeedsToBeSet2;
    public bool hideTargetGraphics;
    public bool itemDependsOnThisItem;
    public HoldItemOverItem? itemThatDependsOnThisItem;
    public bool itemNeedsToBeDoneBeforeThisOne;
    public HoldItemOverItem? itemThatNeedToBeDone;
    public bool thisItemOpensMiniGame;
    public bool opensAppropriatePanel;
    public SceneObject[] popupItems = Array.Empty<SceneObject>();
    public bool soundNeedsToPlayWhenOnTarget;
    public string soundName = "";
    public bool needsToShowClockAnimation;
    public bool goesToAppropriatePositionAndAnimate;
    public bool showAdditionalItem;
    public SceneObject? additionalObjectHolder;
    public bool graphicsDissappearWhenTargetReached;
    [RuntimeState] public List<int> targetIndices = new();
    public bool swapItemGraphics;
    public SceneObject? activeItemGraphicsHolder;
    public SceneObject? inactiveItemGraphicsHoler;
    public SceneObject? finishedUsingItemMarkHolder;

    private ItemDragScript? Drag => SceneObject.GetComponent<ItemDragScript>();
    private static LevelManager? Level => LevelManager.levelManager;
    [RuntimeState] private string? _idleState;

    /// <summary>Per target of the latest choice: its place in the candidate list as configured.</summary>
    [RuntimeState] private readonly List<int> _candidatePositions = new();

    /// <summary>The target whose popup the tool opened last; a choice in that popup treats it.</summary>
    [RuntimeState] internal SceneObject? popupTarget;

    /// <summary>The tool has been counted for a phase; a later choice or wait does not count it again.</summary>
    [RuntimeState] internal bool countedForPhase;

    /// <summary>A wait started by a popup choice runs: it marks the target at its end, and the tools come back only then.</summary>
    [RuntimeState] private bool _choiceWaiting;
    /// <summary>Faded in its slot while its picture works on the target, so it does not read as a second tool.</summary>
    [RuntimeState] private bool _dimmedInSlot;
    internal const float WaitingSlotAlpha = 0.35f;

    /// <summary>A popup closes a little after its choice; the tools' switch-off after opening has long run by then.</summary>
    private const float PopupSwitchOffSeconds = 0.45f;

    /// <summary>The resting animation state, named after the tool; built once, so leaving a target allocates nothing.</summary>
    private string IdleState => _idleState ??= SceneObject.Name + "Idle";

    protected override void Awake()
    {
        countth = 0;
        if (!subItem) return;
        SetItemAwake();
        if (Drag.IsAlive()) Drag.ItemDragAwake();
    }

    protected override void Start()
    {
        if (itemDependsOnThisItem && itemThatDependsOnThisItem != null) GiveTargetsToDependent(itemThatDependsOnThisItem!);
        if (swapItemGraphics)
        {
            SetActive(activeItemGraphicsHolder, false);
            SetActive(inactiveItemGraphicsHoler, true);
        }
    }

    // ----- choosing the targets -----

    /// <summary>
    /// Chooses this level's targets. The picks are appended to the chosen lists; the drawn
    /// indices, countdowns and done flags start afresh, so a second call (the rotten-tooth
    /// re-aim) leaves earlier picks in place but stale.
    /// </summary>
    public void SetItemAwake()
    {
        if (itemNeedsToBeDoneBeforeThisOne) return;
        var random = Runtime!.Random;
        targetIndices = new List<int>();
        var count = targetItemsCountMin == targetItemsCountMax
            ? targetItemsCountMin
            : random.Range(targetItemsCountMin, targetItemsCountMax);
        foreach (var hint in allIndicatorImagesObjectHolders) SetActive(hint, false);
        progressTimeByItem = new List<float>();
        itemsDone = new List<bool>();
        if (itemDependsOnThisItem && itemThatDependsOnThisItem != null)
        {
            var dependent = itemThatDependsOnThisItem!;
            foreach (var hint in dependent.allIndicatorImagesObjectHolders) SetActive(hint, false);
            dependent.progressTimeByItem = new List<float>();
            dependent.itemsDone = new List<bool>();
        }

        // The configured place of each remaining candidate, so a per-target popup follows its target.
        _candidatePositions.Clear();
        var places = new List<int>(allTargetItems.Count);
        for (var k = 0; k < allTargetItems.Count; k++) places.Add(k);

        // More picks than candidates would leave nothing to draw from; the count stops there.
        for (var n = 0; n < count && allTargetItems.Count > 0; n++)
        {
            var i = random.Range(0, allTargetItems.Count);
            targetIndices.Add(i);
            _candidatePositions.Add(places[i]);
            places.RemoveAt(i);
            TakeCandidate(this, i);
        }

        foreach (var left in allTargetItems)
            if (left != null) left.Destroy();
        foreach (var image in allFadeoutImages)
            if (image != null) image.SceneObject.Destroy();
    }

    private void GiveTargetsToDependent(HoldItemOverItem dependent)
    {
        foreach (var k in targetIndices)
        {
            if (k >= dependent.allTargetItems.Count) break;
            TakeCandidate(dependent, k);
        }
        foreach (var left in dependent.allTargetItems)
            if (left != null) left.Destroy();
    }

    /// <summary>Moves candidate i and its hint and fade-out image into the chosen lists of <paramref name="tool"/>.</summary>
    private static void TakeCandidate(HoldItemOverItem tool, int i)
    {
        tool.targetItems.Add(tool.allTargetItems[i]);
        tool.allTargetItems.RemoveAt(i);
        if (tool.allIndicatorImagesObjectHolders.Count > i)
        {
            tool.indicatorImagesObjects.Add(tool.allIndicatorImagesObjectHolders[i]);
            tool.allIndicatorImagesObjectHolders.RemoveAt(i);
        }
        if ((tool.fadeout || tool.scale) && tool.allFadeoutImages.Count > i)
        {
            tool.fadeoutImages.Add(tool.allFadeoutImages[i]);
            tool.allFadeoutImages.RemoveAt(i);
        }
        tool.progressTimeByItem.Add(tool.progressTime);
        tool.itemsDone.Add(false);
    }

    // ----- press and release -----

    public void OnPointerDown(PointerEventData pointer)
    {
        var drag = Drag;
        if (!drag.IsAlive() || !drag.Enabled) return;
        for (var i = 0; i < itemsDone.Count; i++)
            if (!itemsDone[i]) SetActive(Hint(i), true);
        SetActive(buttonsHolder, false);
        if (itemParticlePlayWhenGrabed) OwnParticles()?.Play();
        if (playAnimationWhenGrabbed && anim.IsAlive()) anim.Play(grabbedAnimationName);
        if (showAdditionalItem) PlayAdditional("Show");
        if (swapItemGraphics)
        {
            SetActive(activeItemGraphicsHolder, true);
            SetActive(inactiveItemGraphicsHoler, false);
        }
    }

    public void OnPointerUp(PointerEventData pointer) => StopHoldingItem();

    protected override void OnApplicationPause(bool paused) => StopHoldingItem();

    /// <summary>Hides the hints and gives the level buttons back, unless a popup, panel or wait still needs them hidden.</summary>
    public void StopHoldingItem()
    {
        var drag = Drag;
        if (!drag.IsAlive() || !drag.Enabled) return;
        foreach (var hint in indicatorImagesObjects) SetActive(hint, false);
        if (ShouldShowButtonsOnRelease(drag)) SetActive(buttonsHolder, true);
        if (itemParticlePlayWhenGrabed) OwnParticles()?.Stop();
        if (playAnimationWhenGrabbed && anim.IsAlive()) anim.Play(IdleState);
        if (showAdditionalItem && !(needsWaitTime && alreadyWaiting)) PlayAdditional("Hide");
    }

    private bool ShouldShowButtonsOnRelease(ItemDragScript drag)
    {
        if (!needsWaitTime && !opensPopup) return true;
        if (CheckIfAllItemsAreFinished() && itemPopup.IsAlive() && !itemPopup.ActiveInHierarchy) return true;
        if (opensPopup && !opensAppropriatePanel && !IsActive(itemPopup) && !goesToAppropriatePositionAndAnimate) return true;
        if (needsWaitTime && !alreadyWaiting) return true;
        if (goesToAppropriatePositionAndAnimate && drag.returnToStartPosition) return true;
        return opensPopup && opensAppropriatePanel && !CheckIfAppropriatePanelIsOpened() && !goesToAppropriatePositionAndAnimate;
    }

    public bool CheckIfAppropriatePanelIsOpened()
    {
        foreach (var popup in popupItems)
            if (popup != null && popup.ActiveInHierarchy) return true;
        return false;
    }

    // ----- dressing a target with the chosen variant -----

    public void SetSpriteForImageHolderAndPlayAnimation()
    {
        var target = activeGameobject;
        if (target == null) return;
        if (target!.GetComponent<TargetItem>() is { } item)
        {
            if (spriteThatNeedsToBeSet is not null && item.imageHolderForAnimatedSprite != null)
                item.imageHolderForAnimatedSprite!.Sprite = spriteThatNeedsToBeSet;
            if (spriteThatNeedsToBeSet2 is not null && item.imageHolderForAnimatedSprite2 != null)
                item.imageHolderForAnimatedSprite2!.Sprite = spriteThatNeedsToBeSet2;
        }
        target.FindChild("AnimationHolder")?.GetComponent<Animator>()?.Play(target.Name + "Active");
        if ((target.Name == "RottenTooth1" || target.Name == "RottenTooth2") && target.ChildCount > 0)
            StartCoroutine(OverrideSorting(target.GetChild(0)));
    }

    /// <summary>Lifts the new tooth above its surroundings for 2 s, then drops the lift again.</summary>
    private IEnumerator<Wait> OverrideSorting(SceneObject tooth)
    {
        tooth.SortingOrder = 10;
        yield return Wait.Seconds(2f);
        if (tooth != null) tooth.SortingOrder = null;
    }

    // ----- timed sequences -----

    public void WaitForItemToFinishWorking(float time) => StartCoroutine(WaitForItemToFinish(time));

    public IEnumerator<Wait> WaitForItemToFinish(float time)
    {
        // The tool may have left the target during the wait; the target it reached is the one that waits.
        var waitingOn = activeGameobject;
        SetActive(buttonsHolder, false);
        yield return Wait.Seconds(time);

        var target = activeGameobject != null ? activeGameobject : waitingOn;
        var i = TargetIndex(target);
        if (needsWaitTime || _choiceWaiting)
        {
            if (i >= 0) itemsDone[i] = true;
            alreadyWaiting = false;
        }
        if (needsToShowClockAnimation)
        {
            if (Level.IsAlive()) Level.PlayClockAnimation();
            yield return Wait.Seconds(LevelManager.ClockSeconds);
        }
        if (graphicsDissappearWhenTargetReached || _dimmedInSlot)
        {
            ToolGroup().Alpha = 1f;
            _dimmedInSlot = false;
            if (graphicsDissappearWhenTargetReached && Drag is { } drag) drag.returnToStartPosition = true;
        }
        if ((fadeout || scale) && FadeImage(i) is { } image) image.Enabled = false;
        if (CheckIfAllItemsAreFinished() && !countedForPhase)
        {
            var level = Level;
            countedForPhase = true;
            if (level.IsAlive()) level.AddCompletedQuest();
            StopHoldingItem();
            PlayCompletionMark(this);
            if (level.IsAlive()) level.PlaySuccessIfPhaseFinished();
        }
        if (showAdditionalItem) PlayAdditional("Hide");
        if (playFinishedItemUsingParticle && target != null)
        {
            SoundManager.PlaySound("SmallParticle");
            TargetParticles(target!)?.Play();
        }
        if (hideTargetGraphics && target != null) SetActive(target!.FindChild("AnimationHolder"), false);

        if (!CheckIfAllItemsAreFinished() || graphicsDissappearWhenTargetReached)
        {
            _choiceWaiting = false;
            SetActive(buttonsHolder, true);
            EnableMovementForAllItems();
            yield break;
        }
        yield return Wait.Seconds(0.7f);
        _choiceWaiting = false;
        SetActive(buttonsHolder, true);
        EnableMovementForAllItems();
    }

    /// <summary>
    /// A popup variant that takes a while: the tool works on the popup's target for
    /// <paramref name="time"/> seconds, which then counts as treated whatever the tool's own
    /// waiting flag says, and the tools can be dragged again only then.
    /// </summary>
    internal void WaitForChoice(float time)
    {
        _choiceWaiting = true;
        if (activeGameobject == null) activeGameobject = popupTarget;
        StartCoroutine(WaitForItemToFinish(time));
    }

    /// <summary>
    /// A choice without a wait: a popup-only tool's target is treated by the choice, and a tool
    /// whose targets are now all treated counts once for the phase on screen (the quiet form).
    /// </summary>
    internal void FinishByChoice()
    {
        if (justOpensPopup && TargetIndex(popupTarget) is var i and >= 0) itemsDone[i] = true;
        if (CheckIfAllItemsAreFinished() && !countedForPhase && itemsDone.Count > 0)
        {
            countedForPhase = true;
            PlayCompletionMark(this);
            Level?.FinishQuestWithoutSound();
        }
        EnableMovementForAllItems();
    }

    /// <summary>Counts the tool once, in the plain form, for a choice that finishes its work (both replacement teeth set).</summary>
    internal void CountOnce()
    {
        if (countedForPhase) return;
        countedForPhase = true;
        Level?.FinishQuest();
    }

    /// <summary>After <paramref name="time"/>, no tool of the tray, the outer tools or the side tools can be dragged.</summary>
    public IEnumerator<Wait> DisableMovementForAllItemsAfterTime(float time)
    {
        yield return time > 0f ? Wait.Seconds(time) : Wait.NextFrame;
        foreach (var drag in DragsOfSiblings()) drag.Enabled = false;
        var level = Level;
        if (level == null) yield break;
        foreach (var item in level!.outerItems)
            if (item != null && item.GetComponent<ItemDragScript>() is { } drag) drag.Enabled = false;
        foreach (var drag in DragsUnder(level.sidetoolsHolder)) drag.Enabled = false;
    }

    /// <summary>Every tool can be dragged again; tools left somewhere glide home (side tools keep their return flag).</summary>
    public void EnableMovementForAllItems()
    {
        foreach (var drag in DragsOfSiblings())
        {
            drag.Enabled = true;
            drag.returningToStartPosition = true;
        }
        var level = Level;
        if (level == null) return;
        foreach (var item in level!.outerItems)
            if (item != null && item.GetComponent<ItemDragScript>() is { } drag)
            {
                drag.Enabled = true;
                drag.returningToStartPosition = true;
            }
        foreach (var drag in DragsUnder(level.sidetoolsHolder)) drag.Enabled = true;
    }

    public void GoToPositionAndAnimate(SceneObject targetPosition, float timeOnPosition) =>
        StartCoroutine(GoingToPosition(targetPosition));

    /// <summary>The tool moves itself onto the target, works there 2 s, lets go and opens its popup.</summary>
    private IEnumerator<Wait> GoingToPosition(SceneObject target)
    {
        var drag = Drag;
        SetActive(buttonsHolder, false);
        StartCoroutine(DisableMovementForAllItemsAfterTime(0f));
        if (drag != null)
        {
            drag!.returnToStartPosition = false;
            drag.isHoldingItem = true;
        }
        while (true)
        {
            var parentPosition = SceneObject.Parent?.LocalPosition ?? System.Numerics.Vector3.Zero;
            var goal = new System.Numerics.Vector3(target.LocalPosition.X - parentPosition.X, target.LocalPosition.Y - parentPosition.Y, 0f);
            var here = SceneObject.LocalPosition;
            if (ToolApproach.Arrived(here, goal))
            {
                SceneObject.LocalPosition = goal;
                break;
            }
            SceneObject.LocalPosition = Engine.Mathematics.Mathx.MoveTowards(here, goal, ToolApproach.LocalStepUnits);
            yield return Wait.Seconds(ToolApproach.StepSeconds);
        }
        if (Level.IsAlive()) Level.DeactivateInnerItemsMovement();
        if (itemAnimatedWhenOverItem && anim.IsAlive()) anim.Play(animationName);
        yield return Wait.Seconds(2f);

        if (anim.IsAlive()) anim.Play(IdleState);
        if (drag != null)
        {
            drag!.isHoldingItem = false;
            drag.returnToStartPosition = true;
        }
        if (opensPopup)
        {
            ShowPopup(itemPopup);
            StartCoroutine(DisableMovementForAllItemsAfterTime(0f));
            if (justOpensPopup) SetActive(buttonsHolder, true);
        }
        for (var i = 0; i < itemsDone.Count; i++)
            if (!itemsDone[i]) SetActive(Hint(i), false);
        EnableMovementForAllItems();
    }

    // ----- helpers -----

    private IEnumerable<ItemDragScript> DragsOfSiblings()
    {
        var parent = SceneObject.Parent;
        if (parent == null)
        {
            if (Drag is { } own) yield return own;
            yield break;
        }
        foreach (var drag in DragsUnder(parent)) yield return drag;
    }

    private static IEnumerable<ItemDragScript> DragsUnder(SceneObject? holder)
    {
        if (holder == null) yield break;
        foreach (var child in holder!.Children.ToArray())
            if (child.GetComponent<ItemDragScript>() is { } drag) yield return drag;
    }

    private void PlayAdditional(string suffix)
    {
        var holder = additionalObjectHolder;
        if (!holder.IsAlive() || holder.ChildCount == 0) return;
        holder.GetChild(0).GetComponent<Animator>()?.Play(holder.Name + suffix);
    }

    private ParticleSystem? OwnParticles() => SceneObject.FindChild("ParticleHolder")?.GetComponent<ParticleSystem>();

    private static ParticleSystem? TargetParticles(SceneObject target) =>
        target.FindChild("ParticleHolder")?.GetComponent<ParticleSystem>();

    /// <summary>The tool's group opacity switch (made on first use when the tool has none).</summary>
    private CanvasGroup ToolGroup() => SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    private void ShowPopup(SceneObject? popup)
    {
        var menus = Level?.menuManager;
        if (menus == null || popup == null) return;
        var wasOpen = popup.ActiveSelf;
        menus!.ShowPopUpMenu(popup);
        if (!wasOpen && popup.ActiveSelf) StartCoroutine(SwitchToolsOnWhenClosed(popup));
    }

    /// <summary>
    /// However the popup or panel this tool opened is closed (a choice, its close button), the
    /// tools can be dragged again afterwards, unless a choice started a wait that gives them
    /// back at its end. Without this a choice that only closes left no tool that moves.
    /// </summary>
    private IEnumerator<Wait> SwitchToolsOnWhenClosed(SceneObject popup)
    {
        var opened = Time.TimeSinceLevelLoad;
        while (popup != null && popup.ActiveSelf) yield return Wait.NextFrame;
        while (Time.TimeSinceLevelLoad - opened < PopupSwitchOffSeconds) yield return Wait.NextFrame;
        if (_choiceWaiting) yield break;
        EnableMovementForAllItems();
    }

    private static void PlayCompletionMark(HoldItemOverItem tool)
    {
        if (tool.finishedUsingItemMarkHolder.IsAlive()) tool.finishedUsingItemMarkHolder.GetComponent<Animator>()?.Play("ItemDoneAnimation");
    }

    private static bool IsActive(SceneObject? o) => o.IsAlive() && o.ActiveInHierarchy;

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o!.SetActive(value);
    }
}
