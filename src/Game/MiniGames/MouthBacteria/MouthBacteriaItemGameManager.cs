using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.MouthBacteria;

/// <summary>
/// The germ game: germs jump about in the mouth and the player squashes those under the
/// light. When enough are squashed the rest go together, the sub-tool the game stands for is
/// done, and when its set is done the parent tool is finished and counted for the phase.
/// </summary>
public sealed class MouthBacteriaItemGameManager : Behaviour, IPanelHint
{
    public const string GermTag = "Bacteria";

    public static float points;
    public static MouthBacteriaItemGameManager? gameManager;

    public SceneObject[] bacterias = Array.Empty<SceneObject>();
    public SceneObject? rootObjectsForBacterias;
    public float maxBacteriaAnimationSpeed = 1f;
    public float minBacteriaAnimationSpeed = 1f;
    public SceneObject? topLeftBorderForBacteriaCreation;
    public SceneObject? bottomRightBorderForBacteriaCreation;
    public float pointsForLevelComplete;
    public HoldItemOverItem? parentItem;
    public SceneObject? subitem;
    public Text? bacteriasNumberHolder;
    public SceneObject? checkMark;
    public SceneObject? closeButtonFinishedAnimationHolder;
    public HoldItemOverItem? item1;
    public HoldItemOverItem? item2;
    public HoldItemOverItem? item3;

    private readonly OpeningTool _opener = new();

    protected override void Awake()
    {
        points = 0f;
        gameManager = this;
    }

    protected override void OnEnable()
    {
        // The parent tool opened the panel from the tray and switched the tray off behind it.
        _opener.Remember(parentItem, Time.TimeSinceLevelLoad);
        StartCoroutine(RefreshMarks());
    }

    /// <summary>
    /// The done marks shown again. The panel's own marks restart their animators as they come
    /// back on, after this panel's activation, so the marks are played once the frame is over.
    /// </summary>
    private IEnumerator<Wait> RefreshMarks()
    {
        yield return Wait.EndOfFrame;
        if (points >= pointsForLevelComplete) PlayDone(checkMark);
        RefreshMark(item1);
        RefreshMark(item2);
        RefreshMark(item3);
    }

    protected override void OnDisable() => _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);

    public void GameCompleted() => StartCoroutine(GameCompletedCoroutine());

    private const string SwabPath = "AnimationHolder/SubToolSet/SubTools/Swab";
    private const string SoreSpotPath = "AnimationHolder/SoreSpot";

    /// <summary>The light is picked up by its rim, so a press there never lands on a germ under it.</summary>
    private static readonly Vector3 LightRim = new(0f, 75f, 0f);

    /// <summary>Each repeat keeps the finger still a moment longer: the swab needs a while on the spot.</summary>
    private const int SwabHoldPoints = 6;

    public bool IsDone => points >= pointsForLevelComplete && (Swab() is not { } swab || swab.CheckIfAllItemsAreFinished());

    /// <summary>
    /// The sore spot first (the light onto it, then the swab held there), then each germ: the
    /// light onto it, then a tap on it.
    /// </summary>
    public int NextMove(Span<Vector3> way)
    {
        if (way.Length < SwabHoldPoints + 1 || subitem == null || !subitem.ActiveInHierarchy) return 0;
        var swab = Swab();
        var spot = SceneObject.FindChild(SoreSpotPath);
        if (swab != null && !swab.CheckIfAllItemsAreFinished() && spot != null && spot.ChildCount > 0)
        {
            var area = spot.GetChild(0);
            if (area.GetComponent<BoxCollider2D>() is not { Enabled: true }) return LightOnto(way, spot.Position);
            var tool = swab.SceneObject;
            var grip = tool.GetComponent<Collider2D>() is { } own ? tool.TransformPoint(new Vector3(own.Offset, 0f)) - tool.Position : Vector3.Zero;
            way[0] = tool.Position;
            for (var i = 1; i <= SwabHoldPoints; i++) way[i] = area.Position - grip;
            return SwabHoldPoints + 1;
        }
        if (points >= pointsForLevelComplete || rootObjectsForBacterias == null) return 0;
        foreach (var germ in rootObjectsForBacterias.Children)
        {
            if (germ.Tag != GermTag || !germ.ActiveInHierarchy || germ.GetComponent<Bacteria>() is not { alreadySquashed: false } bug) continue;
            if (!bug.visible) return LightOnto(way, germ.Position);
            way[0] = way[1] = germ.Position;
            return 2;
        }
        return 0;
    }

    private int LightOnto(Span<Vector3> way, Vector3 goal)
    {
        way[0] = subitem!.TransformPoint(LightRim);
        way[1] = way[2] = goal;
        return 3;
    }

    private HoldItemOverItem? Swab() => SceneObject.FindChild(SwabPath)?.GetComponent<HoldItemOverItem>();

    /// <summary>One germ from a random template, somewhere between the two border corners, jumping at its own speed.</summary>
    public void CreateOneBacteria()
    {
        var runtime = Runtime!;
        if (bacterias.Length == 0 || rootObjectsForBacterias == null || topLeftBorderForBacteriaCreation == null || bottomRightBorderForBacteriaCreation == null)
        {
            runtime.Log.Warning($"{SceneObject.Path}: no germ templates, germ root or border corners; no germ is made");
            return;
        }
        var random = runtime.Random;
        var a = topLeftBorderForBacteriaCreation.LocalPosition;
        var b = bottomRightBorderForBacteriaCreation.LocalPosition;
        var x = random.Range(Math.Min(a.X, b.X), Math.Max(a.X, b.X));
        var y = random.Range(Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y));
        var template = bacterias[random.Range(0, bacterias.Length)];
        if (template == null)
        {
            runtime.Log.Warning($"{SceneObject.Path}: a germ template is missing; no germ is made");
            return;
        }
        var germ = runtime.Instantiate(template, rootObjectsForBacterias);
        germ.LocalEulerAngles = template.LocalEulerAngles;
        germ.LocalScale = System.Numerics.Vector3.One;
        germ.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
        if (germ.ChildCount == 0) return;
        var jump = germ.GetChild(0).GetComponent<Animator>();
        if (jump == null) return;
        jump.Speed = random.Range(minBacteriaAnimationSpeed, maxBacteriaAnimationSpeed);
        jump.Play("MouthBacteriaJump");
    }

    public IEnumerator<Wait> GameCompletedCoroutine()
    {
        SquashTheRest();
        Runtime!.Log.Debug("Game finished!");

        var sub = subitem != null ? subitem.GetComponent<HoldItemOverItem>() : null;
        if (sub != null) MarkAll(sub);
        PlayDone(checkMark);

        var parent = parentItem;
        if (sub != null && parent != null && sub.CheckIfAllSubitemsAreDone())
        {
            MarkAll(parent);
            // The parent may have been counted already, by its own rules.
            if (parent.CheckIfAllItemsAreFinished() && !parent.countedForPhase)
            {
                parent.countedForPhase = true;
                PlayDone(parent.finishedUsingItemMarkHolder);
                if (closeButtonFinishedAnimationHolder != null) closeButtonFinishedAnimationHolder.SetActive(true);
                LevelManager.levelManager?.FinishQuestAndAdvanceWithoutSound();
            }
        }
        _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);
        yield return Wait.Seconds(1.5f);
        yield return Wait.Seconds(0.45f);
    }

    /// <summary>The germs still jumping are squashed with the last one, without counting.</summary>
    private void SquashTheRest()
    {
        if (rootObjectsForBacterias == null) return;
        foreach (var germ in rootObjectsForBacterias.Children)
        {
            if (germ.Tag != GermTag || germ.ChildCount == 0) continue;
            var picture = germ.GetChild(0);
            var animator = picture.GetComponent<Animator>();
            if (animator != null) animator.Speed = 1f;
            if (picture.ChildCount > 0) picture.LocalPosition = picture.GetChild(0).LocalPosition;
            animator?.Play("MouthBacteriaSquashed");
        }
    }

    private static void MarkAll(HoldItemOverItem tool)
    {
        for (var i = 0; i < tool.itemsDone.Count; i++) tool.itemsDone[i] = true;
    }

    private static void RefreshMark(HoldItemOverItem? tool)
    {
        if (tool != null && tool.CheckIfAllItemsAreFinished()) PlayDone(tool.finishedUsingItemMarkHolder);
    }

    private static void PlayDone(SceneObject? mark)
    {
        if (mark != null) mark.GetComponent<Animator>()?.Play("ItemDoneAnimation");
    }
}
