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

namespace SmileClinic.Game.MiniGames.ToothFilling;

/// <summary>
/// The filling game: a tracer follows the finger over a path of six stars. Touching them in
/// order within one press fills the tooth; skipping ahead, or lifting the finger, starts the
/// path over. Lives on the tracer, whose parent carries the panel's <see cref="ItemGame"/>.
/// </summary>
public sealed class ToothFillingGame : Behaviour, ITriggerHandler2D, IPanelHint
{
    /// <summary>Distance from the camera of the interface plane the tracer moves on.</summary>
    private const float TracingDepth = 100f;

    [RuntimeState] public string lastColliderName = "";
    public SceneObject[] stars = Array.Empty<SceneObject>();
    [RuntimeState] public int starsCollected;
    public Animator? fillingAnimationHolder;
    [RuntimeState] public bool gameWon;
    public SceneObject? closeButtonFinishedAnimationHolder;
    [RuntimeState] public bool isHoldingFingerDown;
    public Image? holeInToothImageHolder;
    public Button? closeFillingWindowButton;
    public HoldItemOverItem? itemForThisGame;
    public SceneObject? hand;

    private readonly OpeningTool _opener = new();

    protected override void OnEnable()
    {
        gameWon = false;
        isHoldingFingerDown = false;
        starsCollected = 0;
        lastColliderName = "";
        _opener.Remember(itemForThisGame, Time.TimeSinceLevelLoad);
    }

    protected override void OnDisable() => _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);

    protected override void Update()
    {
        var input = Runtime!.Input;
        if (input.PointerDown)
        {
            SetActive(hand, false);
            isHoldingFingerDown = true;
        }
        if (input.PointerHeld && !gameWon && isHoldingFingerDown) FollowPointer(input.PointerPosition);
        if (input.PointerUp && !gameWon)
        {
            SetActive(hand, true);
            isHoldingFingerDown = false;
            lastColliderName = "";
            SetStarsAlpha(1f);
            starsCollected = 0;
        }
    }

    /// <summary>The whole star path in one stroke: lifting the finger starts it over, so the hand never stops halfway.</summary>
    public bool IsDone => gameWon;

    public int NextMove(Span<Vector3> way)
    {
        if (gameWon || !SceneObject.ActiveInHierarchy) return 0;
        var n = 0;
        for (var i = 0; i < stars.Length && n < way.Length; i++)
            if (stars[i] != null && stars[i].ActiveInHierarchy) way[n++] = stars[i].Position;
        return n;
    }

    private void FollowPointer(Vector2 screen)
    {
        var camera = Runtime!.MainCamera;
        if (camera == null) return;
        SceneObject.Position = camera.ScreenToWorldPoint(new Vector3(screen, TracingDepth));
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var star = other.SceneObject;
        if (star.Tag != "Star") return;
        var name = star.Name;
        if (IsNextInOrder(lastColliderName, name))
        {
            starsCollected++;
            lastColliderName = name;
            SetAlpha(star, 0.5f);
            SoundManager.PlaySound("FruitInBlenderSound");
            return;
        }
        if (lastColliderName == "Star5" && name == "Star6")
        {
            gameWon = true;
            fillingAnimationHolder?.Play("Filling Animation", 0, 0f);
            isHoldingFingerDown = false;
            SoundManager.PlaySound("FruitInBlenderSound");
            StartCoroutine(CloseToothFillingPopup());
            return;
        }
        if (gameWon) return;
        // A star passed already (or the one just reached) is harmless; one beyond the next breaks the path.
        if (!TryStarNumber(name, out var number) || number <= starsCollected) return;
        isHoldingFingerDown = false;
        starsCollected = 0;
        lastColliderName = "";
        SoundManager.PlaySound("WrongFruitBlenderedSound");
        SetStarsAlpha(1f);
    }

    private static bool IsNextInOrder(string last, string star) => (last, star) switch
    {
        ("", "Star1") or ("Star1", "Star2") or ("Star2", "Star3") or ("Star3", "Star4") or ("Star4", "Star5") => true,
        _ => false,
    };

    /// <summary>The number after the "r" of a star's name ("Star4" is 4); false for a name without one.</summary>
    internal static bool TryStarNumber(string name, out int number)
    {
        number = 0;
        var r = name.IndexOf('r');
        if (r < 0) return false;
        var next = name.IndexOf('r', r + 1);
        var piece = next < 0 ? name.AsSpan(r + 1) : name.AsSpan(r + 1, next - r - 1);
        return int.TryParse(piece, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The win: the tooth is marked in its tool after 1 s, the level is told after 3 s; the close button waits that long.</summary>
    public IEnumerator<Wait> CloseToothFillingPopup()
    {
        SetInteractable(false);
        yield return Wait.Seconds(1f);

        if (_opener.MarkTargetDone() && _opener.ToolFinished) _opener.PlayDoneMark();
        if (holeInToothImageHolder != null) holeInToothImageHolder.Enabled = false;
        yield return Wait.Seconds(2f);

        SetInteractable(true);
        if (closeButtonFinishedAnimationHolder != null) closeButtonFinishedAnimationHolder.SetActive(true);
        var parent = SceneObject.Parent;
        var report = parent != null ? parent.GetComponent<ItemGame>() : null;
        if (report != null) report.GameFinished();
        else Runtime!.Log.Warning($"{SceneObject.Path}: no ItemGame on the parent; the finished filling is not reported");
        _opener.SwitchToolsOn(Time.TimeSinceLevelLoad);
    }

    /// <summary>Lets the opening tool be dragged for a moment (kept for scene data that starts it).</summary>
    public IEnumerator<Wait> ItemDragingFix()
    {
        var drag = itemForThisGame != null ? itemForThisGame.GetComponent<ItemDragScript>() : null;
        if (drag == null) yield break;
        drag.Enabled = true;
        yield return Wait.Seconds(1f);
        if (drag != null) drag.Enabled = false;
    }

    private void SetInteractable(bool value)
    {
        if (closeFillingWindowButton != null) closeFillingWindowButton.Interactable = value;
    }

    private void SetStarsAlpha(float alpha)
    {
        for (var i = 0; i < stars.Length; i++)
            if (stars[i] != null) SetAlpha(stars[i], alpha);
    }

    private static void SetAlpha(SceneObject star, float alpha)
    {
        var group = star.GetComponent<CanvasGroup>() ?? star.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
