using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Feel;

/// <summary>
/// Helps a child who is stuck. After <see cref="idleSeconds"/> without a touch and without a
/// finished quest, the next tool that can still treat something wiggles on the tray and a
/// pointing hand travels from it to one of its targets, again and again. When no tool has
/// work left, the hand taps the button that goes on (next phase, camera, next patient).
/// Inside a mini-game's panel the game itself (an <see cref="IPanelHint"/>) says its next
/// move, which the hand shows pressed along its way; once the game is won, it taps the close button.
/// Any touch puts the hint away and starts the wait again.
///
/// The hand is the child <see cref="hand"/> of this object, which sits at the Canvas origin
/// so that canvas points are its local points. Nothing here allocates per frame.
/// </summary>
public sealed class HintGuide : Behaviour
{
    public float idleSeconds = 6f;
    public SceneObject? hand;
    public SceneObject? cameraButton;

    /// <summary>While any of these is shown (the settings panel), the level is not being played: no hint.</summary>
    public SceneObject[] blockers = Array.Empty<SceneObject>();

    /// <summary>The hand's trip from tool to target, then a short rest before it starts again.</summary>
    public float travelSeconds = 1.3f;
    public float restSeconds = 0.5f;

    private const float WiggleDegrees = 9f;
    private const float WiggleRate = 3.2f;
    private const float SearchEverySeconds = 0.5f;

    /// <summary>Half the canvas width: a tool further out belongs to another phase.</summary>
    private const float VisibleHalfWidth = 360f;

    [RuntimeState] private float _idle;
    [RuntimeState] private float _searchIn;
    [RuntimeState] private float _shownFor;
    [RuntimeState] private int _progress = -1;
    [RuntimeState] private SceneObject? _tool;
    [RuntimeState] private SceneObject? _target;
    [RuntimeState] private SceneObject? _button;
    [RuntimeState] private Vector3 _toolRestRotation;
    [RuntimeState] private Vector2 _from, _to;

    /// <summary>Inside a mini-game's panel: the finger's way, pressed from the first point to the last.</summary>
    private const int MaxWay = 8;
    private readonly Vector3[] _wayWorld = new Vector3[MaxWay];
    private readonly Vector2[] _way = new Vector2[MaxWay];
    [RuntimeState] private int _wayLength;
    [RuntimeState] private SceneObject? _panel;

    /// <summary>The tool the hint shows, while it is shown; null when it points at a button or is away.</summary>
    public SceneObject? HintedTool => _tool;

    /// <summary>The target the hand travels to, while a tool is hinted.</summary>
    public SceneObject? HintedTarget => _target;

    /// <summary>The button the hand taps when no tool has work left.</summary>
    public SceneObject? HintedButton => _button;

    public bool IsShowing => _tool is not null || _button is not null || _wayLength > 0;

    /// <summary>How many points the hand's way through a mini-game has, while it shows one.</summary>
    public int WayLength => _wayLength;

    /// <summary>A point of the way through a mini-game, on the canvas.</summary>
    public Vector2 WayPoint(int i) => _way[i];

    /// <summary>A copy of the way, for a scripted player that follows the hand.</summary>
    public Vector2[] Way => _way.AsSpan(0, _wayLength).ToArray();

    /// <summary>Where the hand's fingertip ends: where the finger must go for the tool to reach the target.</summary>
    public Vector2 HandGoal => _to;

    protected override void Awake()
    {
        if (hand != null) hand.SetActive(false);
    }

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        var runtime = Runtime;
        var level = LevelManager.levelManager;
        if (runtime is null || level is null || !level.IsAlive()) return;

        var input = runtime.Input;
        var progress = Progress(level);
        if (input.PointerDown || input.PointerHeld || progress != _progress || !(CanHelp(level) || PanelOpen(level)) || Blocked())
        {
            _progress = progress;
            _idle = 0f;
            _searchIn = 0f;
            if (IsShowing) Hide();
            return;
        }

        var dt = runtime.Time.DeltaTime;
        if (IsShowing)
        {
            if (StillValid(level)) Animate(dt);
            else Hide();
            return;
        }
        _idle += dt;
        if (_idle < idleSeconds) return;
        _searchIn -= dt;
        if (_searchIn > 0f) return;
        _searchIn = SearchEverySeconds;
        Choose(level);
    }

    /// <summary>Finished quests of every phase: any growth is progress.</summary>
    private static int Progress(LevelManager level)
    {
        var sum = 0;
        var list = level.phaseQuestsCompleted;
        for (var i = 0; i < list.Count; i++) sum += list[i];
        return sum;
    }

    /// <summary>The tray is up (a popup of choices may be open in front of it).</summary>
    private static bool CanHelp(LevelManager level)
    {
        var row = level.itemsHolder;
        if (row == null || !row.ActiveInHierarchy) return false;
        var group = row.GetComponent<CanvasGroup>();
        return group == null || group.Alpha >= 0.99f;
    }

    private static bool PopupOpen(LevelManager level) => level.menuManager is { popupOpened: true };

    private bool Blocked()
    {
        for (var i = 0; i < blockers.Length; i++)
            if (blockers[i] != null && blockers[i].ActiveInHierarchy) return true;
        return false;
    }

    private void Choose(LevelManager level)
    {
        if (PopupOpen(level))
        {
            // A popup of choices (or a mini-game's panel) is in front: only its next move or choice can help.
            if (PanelWay(level, out var close))
            {
                ShowHand();
                return;
            }
            if (close is not null)
            {
                ShowTap(close);
                return;
            }
            var choice = ChoiceIn(level);
            if (choice is null) return;
            ShowTap(choice);
            return;
        }
        if (ToolWaitingForTaps(level) is { } tapping)
        {
            ShowTap(tapping);
            return;
        }
        if (FindUsefulTool(level, out var tool, out var target))
        {
            _tool = tool;
            _target = target;
            _toolRestRotation = tool.LocalEulerAngles;
            _from = CanvasPoint(tool.Position);
            _to = FingerPointFor(tool, target);
        }
        else
        {
            if (WorkLeft) return;
            var button = NextButton(level);
            if (button is null) return;
            ShowTap(button);
            return;
        }
        ShowHand();
    }

    /// <summary>The hand taps a button rather than carrying a tool.</summary>
    private void ShowTap(SceneObject button)
    {
        _button = button;
        _to = CanvasPoint(button.Position);
        _from = _to + new Vector2(40f, -110f);
        ShowHand();
    }

    private void ShowHand()
    {
        _shownFor = 0f;
        if (hand == null) return;
        hand.SetActive(true);
        hand.LocalPosition = new Vector3(_from, 0f);
    }

    /// <summary>
    /// The leftmost tool on screen that is at rest, may be dragged and has a target it can
    /// treat now (for a tool that waits on another, a target the other has already treated).
    /// </summary>
    /// <summary>Set by <see cref="FindUsefulTool"/>: some tool on screen still has work, taken or not.</summary>
    private bool WorkLeft { get; set; }

    public bool FindUsefulTool(LevelManager level, out SceneObject tool, out SceneObject target)
    {
        tool = null!;
        target = null!;
        WorkLeft = false;
        var row = level.innerItemsHolder;
        if (row == null) return false;
        var bestX = float.MaxValue;
        var children = row.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var candidate = children[c];
            if (!candidate.ActiveInHierarchy) continue;
            var drag = candidate.GetComponent<ItemDragScript>();
            if (drag == null) continue;
            var x = CanvasPoint(candidate.Position).X;
            if (MathF.Abs(x) > VisibleHalfWidth) continue;
            var open = OpenTarget(candidate);
            if (open is null) continue;
            // Work is left here, even if this tool cannot be taken just now (a wait runs).
            WorkLeft = true;
            if (!drag.IsActiveAndEnabled || drag.isHoldingItem || drag.returningToStartPosition || x >= bestX) continue;
            bestX = x;
            tool = candidate;
            target = open;
        }
        return bestX < float.MaxValue;
    }

    private SceneObject? OpenTarget(SceneObject tool)
    {
        var hold = tool.GetComponent<HoldItemOverItem>();
        if (hold != null)
        {
            if (hold.subItem || hold.alreadyWaiting) return null;
            // The numbing gel has no chosen targets: its work is touching both rotten teeth.
            if (tool.Name == "Item20" && hold.targetItems.Count == 0) return RottenToothToTouch(hold);
            // A second choice (the rotten-tooth re-aim) appends to the chosen list: the done
            // flags belong to its last entries.
            var stale = Math.Max(0, hold.targetItems.Count - hold.itemsDone.Count);
            for (var i = 0; i < hold.itemsDone.Count && stale + i < hold.targetItems.Count; i++)
            {
                if (hold.itemsDone[i]) continue;
                var area = hold.targetItems[stale + i];
                if (area == null || !area.ActiveInHierarchy) continue;
                if (hold.itemNeedsToBeDoneBeforeThisOne && !hold.CheckIfNeededItemIsFinishedForCurrentObject(area)) continue;
                return area;
            }
            return null;
        }
        var tapping = tool.GetComponent<TapingItem>();
        if (tapping == null) return null;
        var n = Math.Min(tapping.targetItems.Count, tapping.itemsDone.Count);
        for (var i = 0; i < n; i++)
        {
            var area = tapping.targetItems[i];
            if (!tapping.itemsDone[i] && area != null && area.ActiveInHierarchy) return area;
        }
        return null;
    }

    /// <summary>A tapping tool that sits on its target and wants its taps (the blood-pressure pump).</summary>
    private static SceneObject? ToolWaitingForTaps(LevelManager level)
    {
        var row = level.innerItemsHolder;
        if (row == null) return null;
        var children = row.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var tool = children[i];
            if (!tool.ActiveInHierarchy || tool.GetComponent<TapingItem>() is not { } tapping) continue;
            if (tapping.readyForTapping && tapping.canTap && !tapping.CheckIfAllItemsAreFinished()) return tool;
        }
        return null;
    }

    private SceneObject? RottenToothToTouch(HoldItemOverItem gel)
    {
        var runtime = Runtime!;
        var first = runtime.Find("RottenTooth1");
        if (first.IsAlive() && first.ActiveInHierarchy && gel.StillToTouch(first)) return first;
        var second = runtime.Find("RottenTooth2");
        if (second.IsAlive() && second.ActiveInHierarchy && gel.StillToTouch(second)) return second;
        return null;
    }

    /// <summary>A mini-game's panel is in front (the tray may be dimmed or away behind it).</summary>
    private static bool PanelOpen(LevelManager level) =>
        level.menuManager is { popupOpened: true, currentPopUpMenu: { } menu } && menu.IsAlive()
        && menu.SceneObject.ActiveInHierarchy && menu.SceneObject.GetComponentInChildren<IPanelHint>() is not null;

    /// <summary>The open mini-game's next useful move, as a way on the canvas.</summary>
    /// <param name="close">With the game done (no move left), its close button, once it can be pressed.</param>
    private bool PanelWay(LevelManager level, out SceneObject? close)
    {
        close = null;
        var menu = level.menuManager!.currentPopUpMenu;
        if (menu is null || !menu.IsAlive() || !menu.SceneObject.ActiveInHierarchy) return false;
        var game = menu.SceneObject.GetComponentInChildren<IPanelHint>();
        if (game is null) return false;
        var n = game.NextMove(_wayWorld);
        if (n < 2)
        {
            if (game.IsDone) close = CloseIn(menu.SceneObject);
            return false;
        }
        for (var i = 0; i < n; i++) _way[i] = CanvasPoint(_wayWorld[i]);
        _wayLength = n;
        _panel = menu.SceneObject;
        _from = _way[0];
        _to = _way[n - 1];
        return true;
    }

    private static SceneObject? CloseIn(SceneObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            if (child.Name == "Close") return child.GetComponent<Button>() is { } button && button.IsInteractable() ? child : null;
            var inner = CloseIn(child);
            if (inner is not null) return inner;
        }
        return null;
    }

    /// <summary>In a popup of choices, its first choice: a child who does not know what to pick is shown one.</summary>
    private static SceneObject? ChoiceIn(LevelManager level)
    {
        var menus = level.menuManager;
        var popup = menus != null ? menus.currentPopUpMenu : null;
        if (popup is null || !popup.IsAlive() || !popup.SceneObject.ActiveInHierarchy) return null;
        return FirstChoice(popup.SceneObject);
    }

    private static SceneObject? FirstChoice(SceneObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var name = child.Name;
            if (name.Contains("Close", StringComparison.Ordinal) || name.Contains("Dim", StringComparison.Ordinal)) continue;
            if (child.GetComponent<Button>() is { } button && button.IsInteractable()) return child;
            var inner = FirstChoice(child);
            if (inner is not null) return inner;
        }
        return null;
    }

    /// <summary>
    /// With no tool left that can treat something here: the arrow to the next phase, the
    /// camera, then the next patient. (Not only once the phase reads finished: a phase whose
    /// count ran past its total never reads finished again, and the child must still go on.)
    /// </summary>
    private SceneObject? NextButton(LevelManager level)
    {
        if (level.nextPatientButton != null && level.nextPatientButton.ActiveInHierarchy) return level.nextPatientButton;
        if (level.nextPhaseButton != null && level.nextPhaseButton.ActiveInHierarchy) return level.nextPhaseButton;
        if (cameraButton != null && cameraButton.ActiveInHierarchy && MathF.Abs(CanvasPoint(cameraButton.Position).X) <= VisibleHalfWidth)
            return cameraButton;
        return null;
    }

    /// <summary>
    /// The tool's trigger area sits off its pivot (on the working end), and the tool follows
    /// the finger with its pivot: the finger goes that far short of the target.
    /// </summary>
    private Vector2 FingerPointFor(SceneObject tool, SceneObject target)
    {
        var goal = CanvasPoint(target.Position);
        var area = tool.GetComponent<Collider2D>();
        if (area == null) return goal;
        var drag = tool.GetComponent<ItemDragScript>();
        var scale = drag != null && drag.scaleWhenGrabbed ? drag.scaleVector : tool.LocalScale;
        return goal - new Vector2(area.Offset.X * scale.X, area.Offset.Y * scale.Y);
    }

    private bool StillValid(LevelManager level)
    {
        if (_button is not null) return _button.IsAlive() && _button.ActiveInHierarchy;
        if (_wayLength > 0) return _panel is not null && _panel.IsAlive() && _panel.ActiveInHierarchy;
        if (_tool is null || !_tool.IsAlive() || !_tool.ActiveInHierarchy) return false;
        if (_target is null || !_target.IsAlive() || !_target.ActiveInHierarchy) return false;
        return true;
    }

    private void Animate(float dt)
    {
        _shownFor += dt;
        if (_tool is not null)
        {
            // A wiggle in bursts, so it reads as "me!" rather than a shiver.
            var burst = _shownFor % 1.2f < 0.6f ? MathF.Sin(_shownFor * WiggleRate * 2f * MathF.PI) : 0f;
            _tool.LocalEulerAngles = _toolRestRotation + new Vector3(0f, 0f, burst * WiggleDegrees);
        }
        if (hand == null) return;
        var cycle = travelSeconds + restSeconds;
        var t = (_shownFor % cycle) / travelSeconds;
        Vector2 at;
        float press;
        if (_wayLength > 0)
        {
            // Pressed at the start, along the way, resting at its end.
            var k = Ease(Math.Clamp((t - 0.15f) / 0.85f, 0f, 1f)) * (_wayLength - 1);
            var leg = Math.Min((int)k, _wayLength - 2);
            at = Vector2.Lerp(_way[leg], _way[leg + 1], k - leg);
            press = t > 1f ? 1f : 0.9f;
        }
        else if (_tool is not null)
        {
            // Press on the tool, carry it along a soft arc, rest on the target.
            var k = Ease(Math.Clamp((t - 0.15f) / 0.85f, 0f, 1f));
            var lift = MathF.Sin(k * MathF.PI) * 60f;
            at = Vector2.Lerp(_from, _to, k) + new Vector2(0f, lift);
            press = t < 0.15f || t > 1f ? 0.9f : 1f;
        }
        else
        {
            var k = Ease(Math.Clamp(t / 0.6f, 0f, 1f));
            at = Vector2.Lerp(_from, _to, k);
            press = t > 0.7f && t < 0.9f ? 0.88f : 1f;
        }
        hand.LocalPosition = new Vector3(at, 0f);
        hand.LocalScale = new Vector3(press, press, 1f);
    }

    private static float Ease(float k) => k * k * (3f - 2f * k);

    private void Hide()
    {
        if (_tool is not null && _tool.IsAlive()) _tool.LocalEulerAngles = _toolRestRotation;
        _tool = null;
        _target = null;
        _button = null;
        _wayLength = 0;
        _panel = null;
        if (hand != null && hand.ActiveSelf) hand.SetActive(false);
    }

    private Vector2 CanvasPoint(Vector3 world)
    {
        var local = SceneObject.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }
}
