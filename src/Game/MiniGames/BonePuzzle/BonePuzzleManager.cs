using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.BonePuzzle;

/// <summary>
/// The bone puzzle on the X-ray: loose pieces are dragged onto their slots; when
/// <see cref="maxPoints"/> pieces are in, the bone is fixed, the X-rayed target is marked in
/// the X-ray tool and the level is told through the <see cref="ItemGame"/> on this panel.
/// The puzzle is set up the first time the panel is shown and keeps its state afterwards.
/// </summary>
public sealed class BonePuzzleManager : Behaviour, IPanelHint
{
    public static int points;
    public static BonePuzzleManager? bonePuzzleManager;

    public SceneObject[] boneParts = Array.Empty<SceneObject>();
    public float bonePartsReturningSpeed = 20f;
    public float bonePartsDraggingSpeed = 10f;
    public int maxPoints;
    public HoldItemOverItem? rendgenItem;
    [RuntimeState] public bool gameStarted;
    public SceneObject? closeButtonFinishedAnimationHolder;
    public Button? closeButton;
    public Animator? brokenToothAnimator;

    private readonly OpeningTool _opener = new();

    protected override void OnEnable()
    {
        if (!gameStarted) StartCoroutine(StartGameCoroutine());
        bonePuzzleManager = this;
        _opener.Remember(rendgenItem, Time.TimeSinceLevelLoad);
    }

    protected override void OnDisable() => _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);

    /// <summary>The first loose piece at rest, carried to the slot of its bone.</summary>
    public bool IsDone => gameStarted && CheckForLevelFinished();

    public int NextMove(Span<Vector3> way)
    {
        if (way.Length < 2 || !gameStarted || CheckForLevelFinished()) return 0;
        foreach (var piece in boneParts)
        {
            if (piece == null || !piece.ActiveInHierarchy) continue;
            var bone = piece.GetComponent<BonePartScript>();
            if (bone == null || !bone.part || bone.boneMatched || bone.holdingThisPart) continue;
            var slot = SlotFor(piece, bone.boneIndex);
            if (slot is null) continue;
            way[0] = piece.Position;
            way[1] = slot.Position;
            return 2;
        }
        return 0;
    }

    private static SceneObject? SlotFor(SceneObject piece, int boneIndex)
    {
        var holder = piece.Parent;
        if (holder == null) return null;
        foreach (var slot in holder.Children)
            if (slot.GetComponent<BonePartScript>() is { part: false } s && s.boneIndex == boneIndex && slot.ActiveInHierarchy) return slot;
        return null;
    }

    public void UpdateProgressBar()
    {
        points++;
        StartCoroutine(FillProgressBar());
    }

    /// <summary>Exactly <see cref="maxPoints"/>: a placement beyond it never completes the puzzle again.</summary>
    public bool CheckForLevelFinished() => points == maxPoints;

    public void StartGame() => StartCoroutine(StartGameCoroutine());

    public void GameCompleted() => StartCoroutine(GameCompletedCoroutine());

    public IEnumerator<Wait> StartGameCoroutine()
    {
        yield return Wait.Seconds(0.02f);
        gameStarted = true;
        points = 0;
        foreach (var piece in boneParts)
        {
            if (piece == null) continue;
            if (piece.GetComponent<BonePartScript>() is { } part)
            {
                part.boneMatched = false;
                part.holdingThisPart = false;
                piece.LocalPosition = part.startPosition;
            }
            if (piece.GetComponent<ItemDragScript>() is { } drag)
            {
                drag.Enabled = true;
                drag.draggingSpeed = bonePartsDraggingSpeed;
            }
        }
    }

    /// <summary>Tested once the frame of a placement is over, so every contact of that frame has counted.</summary>
    private IEnumerator<Wait> FillProgressBar()
    {
        yield return Wait.EndOfFrame;
        if (CheckForLevelFinished()) StartCoroutine(GameCompletedCoroutine());
    }

    public IEnumerator<Wait> GameCompletedCoroutine()
    {
        SetCloseInteractable(false);
        yield return Wait.Seconds(0.2f);

        brokenToothAnimator?.Play("ToothFixed");
        var report = SceneObject.GetComponent<ItemGame>();
        if (report != null) report.GameFinished();
        else Runtime!.Log.Warning($"{SceneObject.Path}: no ItemGame on the bone puzzle; the finished puzzle is not reported");
        var marked = _opener.MarkTargetDone();
        if (closeButtonFinishedAnimationHolder != null) closeButtonFinishedAnimationHolder.SetActive(true);
        if (marked && _opener.ToolFinished) _opener.PlayDoneMark();
        yield return Wait.Seconds(1f);

        // The X-ray tool flies home, and with it the whole tray can be dragged again.
        var drag = rendgenItem != null ? rendgenItem.GetComponent<ItemDragScript>() : null;
        if (drag != null)
        {
            drag.Enabled = true;
            drag.isHoldingItem = false;
            drag.returningToStartPosition = true;
        }
        _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);
        SetCloseInteractable(true);
        Runtime!.Log.Debug("Game finished!");
    }

    private void SetCloseInteractable(bool value)
    {
        if (closeButton != null) closeButton.Interactable = value;
    }
}
