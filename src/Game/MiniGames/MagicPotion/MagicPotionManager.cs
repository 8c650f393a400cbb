using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.MagicPotion;

/// <summary>
/// The potion game: a mission of pictures asks for potion kinds, and the player pours bottles
/// into the blender one at a time. A kind the mission asks for ticks its picture off; any other
/// kind throws the mission away and a new one is dealt. With every picture ticked the game is
/// won: the level is told through the <see cref="ItemGame"/> on this panel and the tool that
/// opened the game becomes usable. The game keeps its state while the panel is closed.
/// </summary>
public sealed class MagicPotionManager : Behaviour, IPanelHint
{
    public const int KindCount = 8;

    /// <summary>The blend toward a poured colour: this many seconds between steps, for this long.</summary>
    private const float BlendStepSeconds = 0.02f;
    private const float BlendSeconds = 1.4f;

    public static MagicPotionManager? magicPotionManager;

    public SceneObject[] missionItems = Array.Empty<SceneObject>();
    public Sprite[] allPotions = Array.Empty<Sprite>();
    public SceneObject[] potionObjects = Array.Empty<SceneObject>();
    [RuntimeState] public List<int> indices = new();
    [RuntimeState] public List<int> usedIndices = new();
    public float potionsDraggingSpeed = 10f;
    [RuntimeState] public bool firstTimeStarted;
    [RuntimeState] public bool pouringSequenceStarted;
    public Image? liquidImage1;
    public Image? liquidImage2;
    public Image? liquidImage3;
    public SceneObject? liquidParticle;
    public SceneObject? puffParticleHolder;
    public SceneObject? potionPouringPosition;
    [RuntimeState] public bool gameStarted;
    public SceneObject? closeButton;
    public HoldItemOverItem? item;
    public SceneObject? clickBlocker;
    public SceneObject? blender;
    public SceneObject? closeButtonFinishedAnimationHolder;
    [RuntimeState] public bool makingPotionAutomatically;
    [RuntimeState] public bool gameFinished;
    public SceneObject? makePotionAutomaticallyButton;

    protected override void OnEnable()
    {
        if (!gameStarted)
        {
            indices = new List<int>(KindCount);
            for (var k = 0; k < KindCount; k++) indices.Add(k);
            usedIndices = new List<int>(KindCount);
            magicPotionManager = this;
            StartCoroutine(StartGameCoroutine());
        }
        SetActive(clickBlocker, false);
    }

    // ----- operations bound in scene data -----

    public bool IsDone => gameFinished;

    /// <summary>The bottle of the first potion still wanted, carried to the cauldron and held there until it pours.</summary>
    public int NextMove(Span<Vector3> way)
    {
        if (way.Length < 3 || !gameStarted || gameFinished || pouringSequenceStarted || makingPotionAutomatically || blender == null) return 0;
        foreach (var picture in missionItems)
        {
            if (picture == null || picture.GetComponent<PotionScript>() is not { potionUsed: false } wanted) continue;
            var kind = wanted.potionIndex;
            if (kind < 0 || kind >= potionObjects.Length) continue;
            var bottle = potionObjects[kind];
            if (bottle == null || !bottle.ActiveInHierarchy || bottle.GetComponent<PotionScript>() is not { pouring: false, holdingThisPotion: false }) continue;
            way[0] = bottle.Position;
            way[1] = way[2] = blender.Position;
            return 3;
        }
        return 0;
    }

    public void StartGame() => StartCoroutine(StartGameCoroutine());

    public void GameCompleted() => StartCoroutine(GameCompletedCoroutine());

    public void RestartMissionPotions() => StartCoroutine(RestartMissionCoroutine());

    public void ChangeLiquidColor(Color color) => StartCoroutine(ChangeColorCoroutine(color));

    public void MakePotionAutomatically()
    {
        SetActive(makePotionAutomaticallyButton, false);
        StartCoroutine(MakePotionAutomaticallyCoroutine());
    }

    /// <summary>The panel's close button: the tray's level buttons come back.</summary>
    public void OnMiniGameClosed()
    {
        if (item != null) SetActive(item.buttonsHolder, true);
    }

    public void BlockClicks() => SetActive(clickBlocker, true);

    public void UnblockClicks() => SetActive(clickBlocker, false);

    // ----- the game -----

    /// <summary>True when no bottle is pouring.</summary>
    public bool CheckIfAtLeastOnePotionIsPouring()
    {
        foreach (var bottle in potionObjects)
            if (bottle != null && bottle.GetComponent<PotionScript>() is { pouring: true }) return false;
        return true;
    }

    /// <summary>A bottle has poured kind <paramref name="kind"/>: tick it off, or lose the mission.</summary>
    public void CheckIfPotionIsMission(int kind)
    {
        var found = false;
        foreach (var picture in missionItems)
        {
            var script = Script(picture);
            if (script == null || script.potionIndex != kind || script.potionUsed) continue;
            script.potionUsed = true;
            picture.GetComponent<Animator>()?.Play("MissionPotionUsed");
            found = true;
            CheckIfGameIsFinished();
        }
        if (found)
        {
            pouringSequenceStarted = false;
            if (!makingPotionAutomatically) SetCloseButtonInteractable(true);
        }
        else StartCoroutine(RestartMissionCoroutine());
    }

    /// <summary>Every picture ticked off wins the game, once.</summary>
    public void CheckIfGameIsFinished()
    {
        if (gameFinished) return;
        foreach (var picture in missionItems)
            if (Script(picture) is { potionUsed: false }) return;
        gameFinished = true;
        StartCoroutine(GameCompletedCoroutine());
    }

    public IEnumerator<Wait> StartGameCoroutine()
    {
        yield return Wait.Seconds(0.1f);
        gameStarted = true;
        makingPotionAutomatically = false;
        gameFinished = false;
        foreach (var bottle in potionObjects)
            if (bottle != null) bottle.GetComponent<ItemDragScript>()?.ItemDragAwake();
        StartCoroutine(RestartMissionCoroutine());
    }

    public IEnumerator<Wait> RestartMissionCoroutine()
    {
        if (!firstTimeStarted)
        {
            firstTimeStarted = true;
            DealMission();
            pouringSequenceStarted = false;
            yield break;
        }
        makingPotionAutomatically = true;
        yield return Wait.Seconds(0.7f);
        PlayParticles(puffParticleHolder);
        yield return Wait.Seconds(1.2f);
        MissionHolderAnimator()?.Play("SwapMissionPotions");
        yield return Wait.Seconds(0.34f);
        DealMission();
        pouringSequenceStarted = false;
        SetCloseButtonInteractable(true);
        makingPotionAutomatically = false;
    }

    /// <summary>
    /// Every picture gets a kind no other picture of the mission has. With more pictures than
    /// kinds the pictures left over ask for nothing: they are put away ticked off, so the
    /// mission can still be made.
    /// </summary>
    private void DealMission()
    {
        foreach (var k in usedIndices) indices.Add(k);
        usedIndices.Clear();
        var random = Runtime!.Random;
        var leftOver = false;
        foreach (var picture in missionItems)
        {
            var script = Script(picture);
            if (script == null) continue;
            if (indices.Count == 0)
            {
                leftOver = true;
                script.potionIndex = -1;
                script.potionUsed = true;
                picture.SetActive(false);
                continue;
            }
            var r = random.Range(0, indices.Count);
            var kind = indices[r];
            if (picture.GetComponent<Image>() is { } image && kind < allPotions.Length) image.Sprite = allPotions[kind];
            script.potionIndex = kind;
            script.potionUsed = false;
            picture.GetComponent<Animator>()?.Play("MissionPotionIdle");
            usedIndices.Add(kind);
            indices.RemoveAt(r);
        }
        if (leftOver)
            Runtime.Log.Warning($"{SceneObject.Path}: {missionItems.Length} mission pictures but {usedIndices.Count} potion kinds to deal; the pictures left over ask for nothing");
    }

    public IEnumerator<Wait> ChangeColorCoroutine(Color color)
    {
        yield return Wait.Seconds(0.2f);
        // The count runs in single precision on purpose: 1.4 is reached after 71 steps, not 70.
        var t = 0f;
        do
        {
            var step = 2f * Time.DeltaTime;
            Blend(liquidImage1, color, step);
            Blend(liquidImage2, color, step);
            Blend(liquidImage3, color, step);
            SetStartColor(liquidParticle, color);
            SetStartColor(puffParticleHolder, color);
            yield return Wait.Seconds(BlendStepSeconds);
            t += BlendStepSeconds;
        } while (t < BlendSeconds);
    }

    public IEnumerator<Wait> GameCompletedCoroutine()
    {
        var level = LevelManager.levelManager;
        if (level != null) level.PlaySuccessParticles();
        var group = makePotionAutomaticallyButton != null ? makePotionAutomaticallyButton.Parent?.Parent : null;
        SetActive(group, false);
        if (blender != null && blender.GetComponent<Collider2D>() is { } area) area.Enabled = false;
        if (item != null && item.GetComponent<ClickItem>() is { } click) click.SwapGraphicsWhenMiniGameIsCompleted();
        var report = SceneObject.GetComponent<ItemGame>();
        if (report != null) report.GameFinished();
        else Runtime!.Log.Warning($"{SceneObject.Path}: no ItemGame on the potion game; the won game is not reported");
        SetActive(closeButtonFinishedAnimationHolder, true);
        SetCloseButtonInteractable(true);
        // Whatever was switched off around the game can be dragged again, the earned tool first of all.
        if (item != null) item.EnableMovementForAllItems();
        yield return Wait.Seconds(1.5f);
        Runtime!.Log.Debug("Game finished!");
    }

    /// <summary>Pours the mission's first three pictures' kinds, one every 2 s, skipping those already ticked off.</summary>
    public IEnumerator<Wait> MakePotionAutomaticallyCoroutine()
    {
        if (gameFinished || makingPotionAutomatically || !CheckIfAtLeastOnePotionIsPouring()) yield break;
        SetCloseButtonInteractable(false);
        makingPotionAutomatically = true;
        var count = Math.Min(3, missionItems.Length);
        for (var i = 0; i < count; i++)
        {
            var script = Script(missionItems[i]);
            if (script == null || script.potionUsed) continue;
            var kind = script.potionIndex;
            var bottle = kind >= 0 && kind < potionObjects.Length && potionObjects[kind] != null
                ? potionObjects[kind].GetComponent<PotionScript>()
                : null;
            if (bottle == null)
            {
                Runtime!.Log.Warning($"{SceneObject.Path}: no bottle of potion kind {kind}; the automatic maker skips it");
                continue;
            }
            bottle.PourAutomatically(potionsDraggingSpeed);
            if (i < 2) yield return Wait.Seconds(2f);
        }
    }

    internal void SetCloseButtonInteractable(bool value)
    {
        if (closeButton != null && closeButton.GetComponent<Button>() is { } button) button.Interactable = value;
    }

    private Animator? MissionHolderAnimator()
    {
        foreach (var picture in missionItems)
            if (picture != null && picture.Parent is { } parent) return parent.GetComponent<Animator>();
        return null;
    }

    private static PotionScript? Script(SceneObject? picture) => picture != null ? picture.GetComponent<PotionScript>() : null;

    private static void Blend(Image? image, Color color, float step)
    {
        if (image != null) image.Color = Color.Lerp(image.Color, color, step);
    }

    private static void SetStartColor(SceneObject? holder, Color color)
    {
        if (holder != null && holder.GetComponent<ParticleSystem>() is { } particles) particles.StartColor = color;
    }

    private static void PlayParticles(SceneObject? holder)
    {
        if (holder != null) holder.GetComponent<ParticleSystem>()?.Play();
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
