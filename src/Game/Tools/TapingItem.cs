using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tools;

/// <summary>
/// A tool that is placed on one of its targets and then tapped a number of times. Held, it
/// shows its picture in the tutorial panel; dropped on a target it moves onto it and waits for
/// taps, each tap taking 0.7 s; the last tap treats the target, and the last target counts
/// the tool for the phase in the advancing form (check icon, success, next phase or photo).
/// </summary>
public sealed class TapingItem : Behaviour, IDragTool, IPointerHandler, ITriggerHandler2D
{
    /// <summary>How long one tap's animation runs before the next tap is taken.</summary>
    public const float TapSeconds = 0.7f;

    /// <summary>The longest step of the approach, in world units (<see cref="ToolApproach"/>).</summary>
    private const float StepUnits = 0.2f;

    public List<SceneObject> allTargetItems = new();
    public int targetItemsCountMin;
    public int targetItemsCountMax;
    public List<SceneObject> targetItems = new();
    [RuntimeState] public List<bool> itemsDone = new();
    [RuntimeState] public List<int> targetIndices = new();
    public List<SceneObject> allIndicatorImagesObjectHolders = new();
    public List<SceneObject> indicatorImagesObjects = new();
    public int tapsNeeded;
    [RuntimeState] public int tapsOnItem;
    [RuntimeState] public bool readyForTapping;
    [RuntimeState] public bool canTap;
    public SceneObject? tutorialObjectHolder;
    public SceneObject? buttonsHolder;
    public Image? tutorialImageHolder;
    public Sprite? thisItemTutorialImage;
    public SceneObject? tutorialCheckImageObjectHolder;
    public bool thisItemMakesCharacterSad;
    public bool itemAnimatedWhenOverItem;
    public Animator? anim;
    public string animationName = "";
    public bool playFinishedItemUsingParticle;
    public bool ObjectAnimateWhenTargetReached;
    [RuntimeState] public SceneObject? activeGameobject;
    public bool hideTargetGraphics;
    public bool swapItemGraphics;
    public SceneObject? activeItemGraphicsHolder;
    public SceneObject? inactiveItemGraphicsHoler;
    public bool setItemScaleWhenTargetReached;
    public Vector3 itemReachedScale = Vector3.One;
    public string itemSound = "";
    public SceneObject? tappingAnimationHolder;

    /// <summary>Chooses this level's targets from the candidates; the others are removed.</summary>
    public void SetItemAwake()
    {
        var random = Runtime!.Random;
        targetIndices = new List<int>();
        var count = targetItemsCountMin == targetItemsCountMax
            ? targetItemsCountMin
            : random.Range(targetItemsCountMin, targetItemsCountMax);
        foreach (var hint in allIndicatorImagesObjectHolders)
            if (hint != null) hint.SetActive(false);
        tapsOnItem = 0;
        canTap = true;
        itemsDone = new List<bool>();
        for (var n = 0; n < count && allTargetItems.Count > 0; n++)
        {
            var i = random.Range(0, allTargetItems.Count);
            targetItems.Add(allTargetItems[i]);
            allTargetItems.RemoveAt(i);
            targetIndices.Add(i);
            if (allIndicatorImagesObjectHolders.Count > i)
            {
                indicatorImagesObjects.Add(allIndicatorImagesObjectHolders[i]);
                allIndicatorImagesObjectHolders.RemoveAt(i);
            }
            itemsDone.Add(false);
        }
        foreach (var left in allTargetItems)
            if (left != null) left.Destroy();
        if (swapItemGraphics)
        {
            if (activeItemGraphicsHolder != null) activeItemGraphicsHolder.SetActive(false);
            if (inactiveItemGraphicsHoler != null) inactiveItemGraphicsHoler.SetActive(true);
        }
    }

    public bool CheckIfAllItemsAreFinished()
    {
        foreach (var done in itemsDone)
            if (!done) return false;
        return true;
    }

    private ItemDragScript? Drag => SceneObject.GetComponent<ItemDragScript>();

    // ----- press and release -----

    public void OnPointerDown(PointerEventData pointer)
    {
        if (readyForTapping)
        {
            if (canTap && itemAnimatedWhenOverItem) BeginTap();
            return;
        }
        var drag = Drag;
        if (drag == null || !drag.Enabled || CheckIfAllItemsAreFinished()) return;
        for (var i = 0; i < itemsDone.Count && i < indicatorImagesObjects.Count; i++)
            if (!itemsDone[i]) ToolSwitches.SetActive(indicatorImagesObjects[i], true);
        ToolSwitches.SetActive(buttonsHolder, false);
        if (tutorialImageHolder != null) tutorialImageHolder.Sprite = thisItemTutorialImage;
        ToolSwitches.SetActive(tutorialObjectHolder, true);
        PlayCheckIcon("CheckIconInvis");
        if (thisItemMakesCharacterSad && !LevelManager.allItemsDone) LevelManager.levelManager?.characterAnimator?.Play("CharacterSad");
        // Attaching the first target's holder to its own parent again changes nothing here: moved
        // to the front, the patient would lie over the tray and catch the taps meant for the tool.
        if (swapItemGraphics)
        {
            ToolSwitches.SetActive(activeItemGraphicsHolder, true);
            ToolSwitches.SetActive(inactiveItemGraphicsHoler, false);
        }
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        var drag = Drag;
        if (readyForTapping || drag == null || !drag.Enabled) return;
        foreach (var hint in indicatorImagesObjects) ToolSwitches.SetActive(hint, false);
        ToolSwitches.SetActive(tutorialObjectHolder, false);
        ToolSwitches.SetActive(buttonsHolder, true);
    }

    // ----- placing on a target -----

    public void OnTriggerEnter2D(Collider2D other)
    {
        var drag = Drag;
        if (drag == null || !drag.isHoldingItem || readyForTapping) return;
        var area = other.SceneObject;
        var i = targetItems.IndexOf(area);
        if (i < 0) return;
        activeGameobject = area;
        if (i >= itemsDone.Count || itemsDone[i]) return;
        foreach (var hint in indicatorImagesObjects) ToolSwitches.SetActive(hint, false);
        ToolSwitches.SetActive(tappingAnimationHolder, true);
        StartCoroutine(Placing(area));
    }

    private IEnumerator<Wait> Placing(SceneObject area)
    {
        ToolSwitches.SetActive(buttonsHolder, false);
        ToolSwitches.SetActive(tutorialObjectHolder, true);
        StartCoroutine(SwitchOffAfter(0f));
        if (Drag is { } drag)
        {
            drag.returnToStartPosition = false;
            drag.isHoldingItem = true;
        }
        while (area != null)
        {
            var here = SceneObject.Position;
            var goal = area.Position;
            if (ToolApproach.Arrived(here, goal)) break;
            SceneObject.Position = Mathx.MoveTowards(here, goal, StepUnits);
            yield return Wait.Seconds(ToolApproach.StepSeconds);
        }
        if (area == null) yield break;

        if (ObjectAnimateWhenTargetReached) area.FindChild("AnimationHolder")?.GetComponent<Animator>()?.Play(area.Name + "Active");
        readyForTapping = true;
        SceneObject.Position = area.Position;
        if (setItemScaleWhenTargetReached) SceneObject.LocalScale = itemReachedScale;
        if (SceneObject.ChildCount > 1) SceneObject.GetChild(1).SetActive(true);
        LevelManager.levelManager?.DeactivateInnerItemsMovement();
    }

    // ----- tapping -----

    /// <summary>Time left of the tap that runs, or below zero when none does.</summary>
    [RuntimeState] private float _tapLeft = -1f;

    /// <summary>
    /// A tap's 0.7 s are counted down in the frame update rather than in a timed sequence of its
    /// own, so that pumping a tool over and over allocates nothing; the idle path reads one field.
    /// </summary>
    protected override void Update()
    {
        if (_tapLeft < 0f) return;
        _tapLeft -= Time.DeltaTime;
        if (_tapLeft > 0f) return;
        _tapLeft = -1f;
        EndTap();
    }

    private void BeginTap()
    {
        canTap = false;
        if (!string.IsNullOrEmpty(itemSound)) SoundManager.PlaySound(itemSound);
        anim?.Play(tapsOnItem < tapsNeeded - 1 ? animationName : SceneObject.Name + "TapingFinal");
        ToolSwitches.SetActive(tappingAnimationHolder, false);
        _tapLeft = TapSeconds;
    }

    private void EndTap()
    {
        tapsOnItem++;
        if (tapsOnItem != tapsNeeded)
        {
            canTap = true;
            ToolSwitches.SetActive(tappingAnimationHolder, true);
            return;
        }
        StartCoroutine(TargetTreated());
    }

    /// <summary>The last tap is over: the target is treated, and the tool counts when it was its last.</summary>
    private IEnumerator<Wait> TargetTreated()
    {
        var target = activeGameobject;
        var i = target != null ? targetItems.IndexOf(target) : -1;
        if (i >= 0 && i < itemsDone.Count) itemsDone[i] = true;
        anim?.Play(SceneObject.Name + "Idle");
        if (Drag is { } drag)
        {
            drag.isHoldingItem = false;
            drag.returnToStartPosition = true;
        }
        for (var k = 0; k < itemsDone.Count && k < indicatorImagesObjects.Count; k++)
            if (!itemsDone[k]) ToolSwitches.SetActive(indicatorImagesObjects[k], false);

        if (CheckIfAllItemsAreFinished())
        {
            PlayCheckIcon("CheckIconVisible");
            var level = LevelManager.levelManager;
            level?.AddCompletedQuest();
            PlayCheckIcon("CheckIconFinished");
            level?.AdvanceIfPhaseFinished();
        }
        else
        {
            // The next target starts from nothing: without this the counter is already past the
            // taps needed and the tool could never finish a second target.
            tapsOnItem = 0;
            canTap = true;
        }
        ToolSwitches.SetActive(tutorialObjectHolder, false);
        ToolSwitches.SetActive(buttonsHolder, true);
        readyForTapping = false;

        if (hideTargetGraphics && target != null)
        {
            yield return Wait.Seconds(1f);
            if (target != null) ToolSwitches.SetActive(target.FindChild("AnimationHolder"), false);
        }
        if (playFinishedItemUsingParticle && target != null)
        {
            SoundManager.PlaySound("SmallParticle");
            target.FindChild("ParticleHolder")?.GetComponent<ParticleSystem>()?.Play();
        }
        SwitchOn();
        LevelManager.levelManager?.ActivateInnerItemsMovement();
    }

    private void PlayCheckIcon(string state)
    {
        var holder = tutorialCheckImageObjectHolder;
        if (holder != null && holder.ChildCount > 0) holder.GetChild(0).GetComponent<Animator>()?.Play(state);
    }

    private IEnumerator<Wait> SwitchOffAfter(float seconds)
    {
        yield return seconds > 0f ? Wait.Seconds(seconds) : Wait.NextFrame;
        ToolSwitches.SetChildren(SceneObject.Parent, false);
        ToolSwitches.SetOuter(LevelManager.levelManager, false);
    }

    private void SwitchOn()
    {
        ToolSwitches.SetChildren(SceneObject.Parent, true, sendHome: true);
        ToolSwitches.SetOuter(LevelManager.levelManager, true, sendHome: true);
    }
}
