using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames.Needle;

/// <summary>
/// The stitching game: while the finger is down on the stitching area the needle closes in
/// on it; passing over a thread's start marker and then its end marker stitches that thread.
/// When every thread is stitched the wound is marked treated in the needle tool, which this
/// game counts for the phase itself. Each showing of the panel starts a fresh game.
/// </summary>
public sealed class NeedleControls : Behaviour, IPanelHint
{
    /// <summary>Distance from the camera of the interface plane the needle moves on.</summary>
    private const float NeedleDepth = 100f;
    /// <summary>A needle farther than this (world units) behind the finger stitches nothing.</summary>
    private const float CatchUpDistance = 2f;

    public static NeedleControls? needleControls;

    public float needleMovementSpeed = 10f;
    [RuntimeState] public bool holdingMouseDown;
    public SceneObject[] threads = Array.Empty<SceneObject>();
    [RuntimeState] public int threadsPatched;
    public SceneObject? needle;
    public Vector3 needleStartPosition;
    public SceneObject? woundAnimationHolder;
    [RuntimeState] public bool gameStarted;
    [RuntimeState] public int woundAngle1;
    [RuntimeState] public int woundAngle2;
    public SceneObject? closeButtonFinishedAnimationHolder;
    public HoldItemOverItem? needleItem;

    private readonly OpeningTool _opener = new();
    // A thread's stitched picture shows only once its animation has run; until then this set keeps it from counting twice.
    private readonly HashSet<SceneObject> _stitched = new();

    protected override void Awake()
    {
        var random = Runtime!.Random;
        woundAngle1 = random.Range(-30, 30);
        woundAngle2 = random.Range(-30, 30);
    }

    protected override void OnEnable()
    {
        holdingMouseDown = false;
        needleControls = this;
        _opener.Remember(needleItem, Time.TimeSinceLevelLoad);
        StartCoroutine(StartGameCooutine());
    }

    protected override void OnDisable()
    {
        holdingMouseDown = false;
        _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);
    }

    public void MouseDown() => holdingMouseDown = true;

    public void MouseUp() => holdingMouseDown = false;

    public void StartGame() => StartCoroutine(StartGameCooutine());

    public void GameCompleted() => StartCoroutine(GameCompletedCoroutine());

    public void AddPoint() => threadsPatched++;

    public bool CheckForLevelFinished() => threadsPatched == threads.Length;

    /// <summary>
    /// The next thread still open, from its start marker to its end marker; the way lingers on
    /// each so the needle, which trails the finger, catches up there.
    /// </summary>
    public bool IsDone => gameStarted && CheckForLevelFinished();

    public int NextMove(Span<Vector3> way)
    {
        if (way.Length < 4 || !gameStarted || CheckForLevelFinished()) return 0;
        foreach (var thread in threads)
        {
            if (thread == null || thread.ChildCount < 3 || _stitched.Contains(thread) || IsStitchedPictureShown(thread)) continue;
            way[0] = way[1] = thread.GetChild(0).Position;
            way[2] = way[3] = thread.GetChild(2).Position;
            return 4;
        }
        return 0;
    }

    protected override void Update()
    {
        if (!holdingMouseDown || needle == null) return;
        var runtime = Runtime!;
        var camera = runtime.MainCamera;
        if (camera == null) return;
        var finger = camera.ScreenToWorldPoint(new Vector3(runtime.Input.PointerPosition, NeedleDepth));
        // Capped at the finger: a long frame must not fling the needle past it.
        needle.Position = Vector3.Lerp(needle.Position, finger, MathF.Min(1f, needleMovementSpeed * Time.DeltaTime));
        var area = needle.GetComponent<Collider2D>();
        if (area != null) area.Enabled = Vector3.Distance(needle.Position, finger) <= CatchUpDistance;
    }

    public IEnumerator<Wait> StartGameCooutine()
    {
        if (needle != null)
        {
            needle.Position = needleStartPosition;
            var angle = _opener.TargetIndex switch { 0 => (int?)woundAngle1, 1 => woundAngle2, _ => null };
            if (angle is { } a)
            {
                var woundParent = woundAnimationHolder != null ? woundAnimationHolder.Parent : null;
                if (woundParent != null) woundParent.LocalEulerAngles = new Vector3(0, 0, a);
                needle.LocalEulerAngles = new Vector3(0, 0, a + 180);
            }
        }
        if (closeButtonFinishedAnimationHolder != null) closeButtonFinishedAnimationHolder.SetActive(false);
        yield return Wait.Seconds(0.2f);

        gameStarted = true;
        threadsPatched = 0;
        _stitched.Clear();
        foreach (var thread in threads)
            if (thread != null) thread.GetComponent<Animator>()?.Play("Empty");
        WoundAnimator()?.Play("Empty");
    }

    /// <summary>One stitch along <paramref name="thread"/>; a thread already stitched (or being stitched) counts nothing.</summary>
    internal void Stitch(SceneObject thread)
    {
        if (IsStitchedPictureShown(thread) || !_stitched.Add(thread)) return;
        var state = threadsPatched switch { 0 => "FirstStich", 1 => "SecondStich", 2 => "ThirdStich", _ => null };
        if (state is not null) WoundAnimator()?.Play(state);
        SoundManager.PlaySound("WoundStichedSound");
        thread.GetComponent<Animator>()?.Play("Stiched");
        threadsPatched++;
        if (threadsPatched == threads.Length) StartCoroutine(GameCompletedCoroutine());
    }

    /// <summary>The thread's second child carries the stitched picture.</summary>
    private static bool IsStitchedPictureShown(SceneObject thread)
    {
        if (thread.ChildCount < 2) return false;
        var picture = thread.GetChild(1);
        return picture.ActiveInHierarchy && picture.GetComponent<Image>() is { Enabled: true };
    }

    public IEnumerator<Wait> GameCompletedCoroutine()
    {
        var level = LevelManager.levelManager;
        var tool = _opener.Tool;
        SoundManager.PlaySound("BigParticle");
        if (level != null) level.PlaySuccessParticles();
        var report = SceneObject.GetComponent<ItemGame>();
        if (report != null) report.GameFinished();
        SetActive(tool != null ? tool.buttonsHolder : null, false);
        yield return Wait.Seconds(0.2f);

        _opener.MarkTargetDone();
        if (closeButtonFinishedAnimationHolder != null) closeButtonFinishedAnimationHolder.SetActive(true);

        // The needle tool counts its own quest, in the advancing form, once all its wounds are stitched.
        var finished = _opener.ToolFinished;
        if (finished && level != null)
        {
            level.AddCompletedQuest();
            if (level.CheckIfPhaseIsFinished())
            {
                level.PlaySuccessParticles();
                if (level.currentPhase < level.phaseQuests.Count - 1) SetActive(level.nextPhaseButton, true);
                else level.CameraButtonPhaseClicked();
            }
        }

        if (_opener.Target is { } wound) ShowStitchedWound(wound, tool);
        if (finished) yield return Wait.Seconds(0.7f);

        SetActive(tool != null ? tool.buttonsHolder : null, true);
        _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);
        yield return Wait.Seconds(1.5f);
        Runtime!.Log.Debug("Game finished!");
    }

    /// <summary>The wound target's picture gives way to the stitched one (first child's first and second children); the stitched one may wait inactive.</summary>
    private static void ShowStitchedWound(SceneObject wound, HoldItemOverItem? tool)
    {
        if (wound.ChildCount > 0)
        {
            var pictures = wound.GetChild(0);
            if (pictures.ChildCount > 0 && pictures.GetChild(0).GetComponent<Image>() is { } open) open.Enabled = false;
            if (pictures.ChildCount > 1 && pictures.GetChild(1).GetComponent<Image>() is { } stitched)
            {
                stitched.SceneObject.SetActive(true);
                stitched.Enabled = true;
            }
        }
        if (tool == null) return;
        if (tool.playFinishedItemUsingParticle) wound.FindChild("ParticleHolder")?.GetComponent<Engine.Particles.ParticleSystem>()?.Play();
        if (tool.hideTargetGraphics) SetActive(wound.FindChild("AnimationHolder"), false);
    }

    private Animator? WoundAnimator() => woundAnimationHolder != null ? woundAnimationHolder.GetComponent<Animator>() : null;

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
