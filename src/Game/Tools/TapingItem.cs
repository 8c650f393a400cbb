using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using System.Numerics;

namespace SmileClinic.Game.Tools;

/// <summary>
/// A tool that is placed on its target and then tapped a number of times. This holds its
/// configuration, the choice of targets at set-up and its finished test; the tapping itself
/// is the tapping tool's own sequence.
/// </summary>
public sealed class TapingItem : Behaviour, IDragTool
{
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
}
