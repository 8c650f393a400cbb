using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Tweening;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tools;

/// <summary>The overlap rules of the hold-over-target tool, the completion tests and the finishing step.</summary>
public sealed partial class HoldItemOverItem : ITriggerHandler2D
{
    /// <summary>The per-frame pointer movement that makes a rubbing tool's work count.</summary>
    private const float RubThreshold = 0.02f;

    /// <summary>A fading target's picture stops fading at this opacity, a shrinking one at this scale.</summary>
    private const float FadeFloor = 0.5f, ShrinkFloor = 0.3f;

    /// <summary>
    /// How long the tools stay free after this one opens a popup or panel or starts its wait; a
    /// popup opened at the first touch of its target freezes them almost at once.
    /// </summary>
    private const float FreezeToolsSeconds = 0.4f, PopupFreezeToolsSeconds = 0.05f;

    /// <summary>How often "Item20" looks again whether it is still left lying where it was dropped.</summary>
    private const float GelCheckSeconds = 0.5f;

    [RuntimeState] private bool _countedByRottenTeeth;

    /// <summary>Which rotten teeth "Item20" has touched: each counts once, whatever the shape of its area.</summary>
    [RuntimeState] private bool _touchedRottenTooth1, _touchedRottenTooth2;

    // ----- completion tests -----

    public bool CheckIfAllItemsAreFinished()
    {
        foreach (var done in itemsDone)
            if (!done) return false;
        return true;
    }

    /// <summary>Whether the prerequisite tool has treated the target at the same index.</summary>
    public bool CheckIfNeededItemIsFinishedForCurrentObject(SceneObject item)
    {
        var needed = itemThatNeedToBeDone;
        if (needed == null) return false;
        var i = TargetIndex(item);
        return i >= 0 && i < needed!.itemsDone.Count && needed.itemsDone[i];
    }

    /// <summary>
    /// True when every sub-tool of this set is finished; then plays the success effect and shows
    /// the set's button. Records which of the parent's targets the set stands for.
    /// </summary>
    public bool CheckIfAllSubitemsAreDone()
    {
        var parentTool = parentItem != null ? parentItem!.GetComponent<HoldItemOverItem>() : null;
        subItemIndex = parentTool != null ? parentTool!.TargetIndex(parentTool.activeGameobject) : -1;
        var holder = SceneObject.Parent;
        if (holder != null)
        {
            foreach (var child in holder!.Children)
                if (child.GetComponent<HoldItemOverItem>() is { } sibling && !sibling.CheckIfAllItemsAreFinished()) return false;
        }
        SoundManager.PlaySound("BigParticle");
        if (Level.IsAlive()) Level.PlaySuccessParticles();
        var button = holder.IsAlive() ? holder.Parent?.FindChild("Button") : null;
        if (button.IsAlive() && button.ChildCount > 0) button.GetChild(0).SetActive(true);
        return true;
    }

    /// <summary>"Item20" gives up its drag and treatment once it is no longer left lying where it was dropped.</summary>
    public void abc()
    {
        var drag = Drag;
        if (drag.IsAlive() && !drag.returnToStartPosition)
        {
            Invoke(nameof(abc), GelCheckSeconds);
            return;
        }
        if (drag.IsAlive())
        {
            // Without its drag the tube could no longer glide home and would stay lying in the
            // mouth: it goes back to its tray slot on its own.
            var home = new System.Numerics.Vector3(drag.startPosition.X, drag.startPosition.Y, ItemDragScript.HomeDepth);
            if (System.Numerics.Vector3.Distance(SceneObject.LocalPosition, home) >= 0.2f)
                SceneObject.MoveLocalTo(home, GelHomeSeconds).SetEase(Ease.OutQuad);
            drag.Destroy();
        }
        Destroy();
    }

    /// <summary>How long the gel tube takes back to its slot once it has given up its drag.</summary>
    private const float GelHomeSeconds = 0.4f;

    // ----- overlap rules -----

    public void OnTriggerEnter2D(Collider2D other)
    {
        var drag = Drag;
        if (!drag.IsAlive() || !drag.isHoldingItem) return;
        var area = other.SceneObject;

        if (SceneObject.Name == "Item20" && (area.Name == "RottenTooth1" || area.Name == "RottenTooth2")) TouchRottenTooth(area);

        var i = TargetIndex(area);
        if (i < 0) return;
        area.SetAsLastSibling();
        if (!itemNeedsToBeDoneBeforeThisOne)
        {
            EnterTarget(area, i, withPrerequisite: false);
        }
        else if (CheckIfNeededItemIsFinishedForCurrentObject(area))
        {
            EnterTarget(area, i, withPrerequisite: true);
        }
        else BlinkPrerequisite();
    }

    /// <summary>Whether "Item20" still has this rotten tooth to touch (the hint for a stuck child asks).</summary>
    internal bool StillToTouch(SceneObject tooth) =>
        !_countedByRottenTeeth && (tooth.Name == "RottenTooth1" ? !_touchedRottenTooth1 : tooth.Name == "RottenTooth2" && !_touchedRottenTooth2);

    private void TouchRottenTooth(SceneObject tooth)
    {
        // The tooth's own area stays on: the pliers still have to reach it after the gel.
        ref var touched = ref tooth.Name == "RottenTooth1" ? ref _touchedRottenTooth1 : ref _touchedRottenTooth2;
        if (touched) return;
        touched = true;
        countth++;
        if (countth != 2) return;
        // Without chosen targets this tool could never finish, yet its phase counts it; touching
        // both rotten teeth is its whole job, so that is when it counts.
        if (itemsDone.Count == 0 && !_countedByRottenTeeth)
        {
            _countedByRottenTeeth = true;
            FinishTool();
        }
        Invoke(nameof(abc), GelCheckSeconds);
    }

    private void EnterTarget(SceneObject area, int i, bool withPrerequisite)
    {
        activeGameobject = area;
        if (itemParticlePlayWhenOverItem && !itemsDone[i]) OwnParticles()?.Play();

        var dressing = SceneObject.GetComponent<DressingItem>();
        if (!itemsDone[i] && justDragToAppropriatePlace
            && (withPrerequisite || !dressing.IsAlive() || dressing.CheckIfLastTwoItemsAreFinished()))
        {
            Place(area, i, withPrerequisite, dressing);
        }

        if (itemsDone[i] && justDragToAppropriatePlace && justOpensPopup && !thisItemOpensMiniGame)
        {
            PutBack();
            popupTarget = area;
            ShowPopup(PopupFor(i));
            StartCoroutine(DisableMovementForAllItemsAfterTime(FreezeToolsSeconds));
            SetActive(buttonsHolder, true);
        }

        if (!itemsDone[i] && itemAnimatedWhenOverItem && !goesToAppropriatePositionAndAnimate && anim.IsAlive()) anim.Play(animationName);
    }

    /// <summary>The placing step: touching the target is the treatment, perhaps followed by a popup, panel or wait.</summary>
    private void Place(SceneObject area, int i, bool withPrerequisite, DressingItem? dressing)
    {
        if (!justOpensPopup && !needsWaitTime)
        {
            itemsDone[i] = true;
            // Treated at the touch, the target hides its picture as a worked one does (the pulled tooth goes).
            if (hideTargetGraphics) SetActive(area.FindChild("AnimationHolder"), false);
        }
        foreach (var hint in indicatorImagesObjects) SetActive(hint, false);

        if (opensPopup)
        {
            if (goesToAppropriatePositionAndAnimate && !withPrerequisite)
            {
                GoToPositionAndAnimate(area, 0f);
            }
            else
            {
                PutBack();
                popupTarget = area;
                ShowPopup(PopupFor(i));
                StartCoroutine(DisableMovementForAllItemsAfterTime(withPrerequisite ? FreezeToolsSeconds : PopupFreezeToolsSeconds));
                if (justOpensPopup) SetActive(buttonsHolder, true);
            }
        }
        if (opensPanel)
        {
            PutBack();
            ShowPopup(itemPanel);
            StartCoroutine(DisableMovementForAllItemsAfterTime(FreezeToolsSeconds));
        }
        if (itemAnimatedWhenOverItem && !goesToAppropriatePositionAndAnimate && anim.IsAlive()) anim.Play(animationName);
        if (needSpriteSetAndAnimationPlay && !opensPopup) SetSpriteForImageHolderAndPlayAnimation();

        if (needsWaitTime)
        {
            if (animateWhenJustDragIsTrue && anim.IsAlive()) anim.Play("JustDragIsTrueAnimation");
            else
            {
                PutBack();
                if (graphicsDissappearWhenTargetReached)
                {
                    ToolGroup().Alpha = 0f;
                    if (Drag is { } drag) drag.returnToStartPosition = false;
                }
                else if (needSpriteSetAndAnimationPlay)
                {
                    // The tool's own picture is at work on the target: the one back in the slot is only its place.
                    ToolGroup().Alpha = WaitingSlotAlpha;
                    _dimmedInSlot = true;
                }
            }
            alreadyWaiting = true;
            StartCoroutine(DisableMovementForAllItemsAfterTime(FreezeToolsSeconds));
            StartCoroutine(WaitForItemToFinish(waitTime));
        }
        else if (playFinishedItemUsingParticle && !opensPopup)
        {
            SoundManager.PlaySound("SmallParticle");
            TargetParticles(area)?.Play();
        }

        // The popup that counts is the one of this target: a tool with a popup per target is
        // finished by the choice made in it, not by reaching its last target.
        var popup = PopupFor(i);
        if (CheckIfAllItemsAreFinished()
            && ((popup.IsAlive() && !popup.ActiveInHierarchy)
                || (itemPanel.IsAlive() && !itemPanel.ActiveInHierarchy)
                || (popup == null && itemPanel == null)))
        {
            FinishTool();
        }

        if (dressing != null && !withPrerequisite) PutBack();
        StartWorkSound();
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        var drag = Drag;
        if (!drag.IsAlive() || !drag.isHoldingItem) return;
        if (justDragToAppropriatePlace) return;
        if (rub)
        {
            var input = Runtime!.Input;
            if (!(input.GetAxis("Mouse X") > RubThreshold || input.GetAxis("Mouse Y") > RubThreshold)) return;
        }
        var area = other.SceneObject;
        var i = TargetIndex(area);
        if (i < 0) return;
        if (itemNeedsToBeDoneBeforeThisOne && !CheckIfNeededItemIsFinishedForCurrentObject(area))
        {
            BlinkPrerequisite();
            return;
        }
        Work(area, i, Time.DeltaTime);
    }

    private void Work(SceneObject area, int i, float dt)
    {
        if (itemsDone[i]) return;
        var step = itemsProgressSpeed * dt;
        progressTimeByItem[i] -= step;
        var image = FadeImage(i);
        if (fadeout && image != null && image.Color.A >= FadeFloor)
            image.Color = image.Color.WithAlpha(image.Color.A - step / progressTime);
        if (scale && image != null && image.SceneObject.LocalScale.X >= ShrinkFloor)
        {
            var s = image.SceneObject.LocalScale;
            image.SceneObject.LocalScale = new System.Numerics.Vector3(s.X - step / progressTime, s.Y - step / progressTime, s.Z);
        }

        if (progressTimeByItem[i] > 0f)
        {
            StartWorkSound();
            return;
        }

        itemsDone[i] = true;
        SetActive(Hint(i), false);
        if (itemAnimatedWhenOverItem && anim.IsAlive()) anim.Play(IdleState);
        if ((fadeout || scale) && image != null)
        {
            if (scale) image.SceneObject.LocalScale = System.Numerics.Vector3.One;
            image.Color = image.Color.WithAlpha(0f);
        }
        if (playFinishedItemUsingParticle)
        {
            SoundManager.PlaySound("SmallParticle");
            TargetParticles(area)?.Play();
        }
        if (soundNeedsToPlayWhenOnTarget) SoundManager.StopSound(soundName);
        if (hideTargetGraphics) SetActive(area.FindChild("AnimationHolder"), false);
        if (itemParticlePlayWhenOverItem) OwnParticles()?.Stop();
        if (CheckIfAllItemsAreFinished()) FinishTool();
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (TargetIndex(other.SceneObject) < 0) return;
        if (itemAnimatedWhenOverItem && !goesToAppropriatePositionAndAnimate)
        {
            if (anim.IsAlive()) anim.Play(IdleState);
            activeGameobject = null;
        }
        if (itemNeedsToBeDoneBeforeThisOne && itemThatNeedToBeDone != null)
            if (itemThatNeedToBeDone.anim.IsAlive()) itemThatNeedToBeDone.anim.Play(itemThatNeedToBeDone.IdleState);
        if (soundNeedsToPlayWhenOnTarget && SoundManager.IsSoundPlaying(soundName)) SoundManager.StopSound(soundName);
        if (itemParticlePlayWhenOverItem) OwnParticles()?.Stop();
    }

    // ----- finishing -----

    /// <summary>The last target is treated: release, completion mark, and the count for the phase on screen.</summary>
    private void FinishTool()
    {
        StopHoldingItem();
        PlayCompletionMark(this);
        var level = Level;
        var counts = true;
        if (subItem)
        {
            counts = false;
            var parentTool = parentItem != null ? parentItem!.GetComponent<HoldItemOverItem>() : null;
            if (CheckIfAllSubitemsAreDone() && parentTool != null
                && subItemIndex >= 0 && subItemIndex < parentTool!.itemsDone.Count)
            {
                parentTool.itemsDone[subItemIndex] = true;
                if (parentTool.CheckIfAllItemsAreFinished())
                {
                    PlayCompletionMark(parentTool);
                    counts = true;
                }
            }
        }
        else if (level.IsAlive()) level.ActivateWaterInMouth();

        if (level == null) return;
        if (counts)
        {
            countedForPhase = true;
            level!.AddCompletedQuest();
        }
        level!.PlaySuccessIfPhaseFinished();
    }

    private void BlinkPrerequisite()
    {
        var animator = itemThatNeedToBeDone?.anim;
        if (!animator.IsAlive() || animator.IsInState("ItemBlinking")) return;
        animator.Play("ItemBlinking");
    }

    private void StartWorkSound()
    {
        if (soundNeedsToPlayWhenOnTarget && SoundManager.soundOn == 1 && !SoundManager.IsSoundPlaying(soundName))
            SoundManager.PlaySound(soundName);
    }

    /// <summary>The tool leaves the finger and glides home.</summary>
    private void PutBack()
    {
        var drag = Drag;
        if (drag == null) return;
        drag!.isHoldingItem = false;
        drag.returningToStartPosition = true;
    }

    /// <summary>
    /// The popup a target opens: the tool's one popup, or the per-target popup at the target's
    /// place among the candidates. The per-target popups are listed in candidate order, while
    /// the targets are drawn in random order, so the chosen position alone would give the
    /// second tooth the first tooth's popup.
    /// </summary>
    private SceneObject? PopupFor(int i)
    {
        if (!opensAppropriatePanel) return itemPopup;
        if (i < 0) return null;
        var k = i < _candidatePositions.Count ? _candidatePositions[i] : i;
        return k < popupItems.Length ? popupItems[k] : null;
    }

    // ----- target indices -----

    /// <summary>
    /// The index of an area among the targets of the latest choice, or -1. A second choice (the
    /// rotten-tooth re-aim) appends to the chosen lists while its countdowns and done flags start
    /// afresh, so the earlier picks at the head of the list are stale and count as no target;
    /// for a tool chosen once this is simply the area's position in <see cref="targetItems"/>.
    /// </summary>
    internal int TargetIndex(SceneObject? area)
    {
        if (area == null) return -1;
        // Only the latest choice is searched: an area picked by both choices is a live target.
        var stale = Math.Max(0, targetItems.Count - itemsDone.Count);
        for (var k = stale; k < targetItems.Count; k++)
        {
            if (!ReferenceEquals(targetItems[k], area)) continue;
            var i = k - stale;
            return i < itemsDone.Count && i < progressTimeByItem.Count ? i : -1;
        }
        return -1;
    }

    /// <summary>
    /// The target of the latest choice with this name. After the rotten-tooth re-aim the first
    /// entries of <see cref="targetItems"/> are the scene's placeholders, so the name is looked
    /// for among the new picks only.
    /// </summary>
    internal SceneObject? LatestTargetNamed(string name)
    {
        for (var k = Math.Max(0, targetItems.Count - itemsDone.Count); k < targetItems.Count; k++)
            if (targetItems[k] != null && targetItems[k].Name == name) return targetItems[k];
        return null;
    }

    private SceneObject? Hint(int i) => Parallel(indicatorImagesObjects, i);

    private Image? FadeImage(int i) => Parallel(fadeoutImages, i);

    private T? Parallel<T>(List<T> list, int i) where T : class
    {
        if (i < 0) return null;
        var k = list.Count - itemsDone.Count + i;
        return k >= 0 && k < list.Count ? list[k] : null;
    }
}
