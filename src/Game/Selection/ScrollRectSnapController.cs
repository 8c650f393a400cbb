/*
 * Measures a row or column of entries once in Awake and from then on works from the strip's local
 * position alone. Awake settles cell size and spacing, then builds the entry list and the matching
 * snap positions that all later steps index. Each Update reads the pointer, finds the entry in
 * focus or starts an easing, resizes the entries around it, moves the strip one step and refreshes
 * the two arrow buttons. The button handlers only set a target and the lerping flag; the movement
 * itself happens in Update.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Selection;

/// <summary>
/// A strip of entries seen through a window one entry wide. When the strip comes to rest it
/// eases to the nearest entry; the entry in focus is drawn larger (and its neighbours
/// optionally darker), following the strip's position as it moves. Sits on the strip's
/// content; the content's parent is the window and carries the scroll view, the content
/// carries the grid layout that places the entries.
///
/// Vertically the same rules hold with the axes exchanged and the entries in reverse order:
/// the entry in focus at snap index k is entry n - 1 - k.
/// </summary>
public sealed class ScrollRectSnapController : Behaviour
{
    // Below this speed (content units per second) a released strip snaps.
    private const float SnapSpeed = 100f;
    private const float ButtonPressSeconds = 0.4f;

    public bool horizontalList = true;
    public float cellSizeX;
    public float cellSizeY;
    public float spacing;
    /// <summary>
    /// Fraction of the remaining distance covered per frame, not per second, so the easing takes
    /// longer at a lower frame rate. Update clamps it to 0..1, and 1 jumps straight to the target.
    /// </summary>
    public float lerpingSpeed = 0.2f;
    public float focusedElementScale = 1f;
    public float unfocusedElementsScale = 0.7f;
    public bool shadeUnfocusedCharacters;
    /// <summary>
    /// Brightness of an entry one full step out of focus, so a smaller value is darker: 0.5 gives
    /// mid grey and 1 leaves the image unshaded.
    /// </summary>
    public float shadePercentage = 0.5f;
    /// <summary>
    /// Indexed like listOfCharacters, that is by position among the children active at Awake, not
    /// among all children. Missing or null images are skipped.
    /// </summary>
    public Image?[] shadeImages = Array.Empty<Image?>();
    public SceneObject? backwardButton;
    public SceneObject? forwardButton;

    /// <summary>
    /// Half the distance between two neighbouring entries, (cell + spacing) / 2; it is the reach of
    /// a snap window on either side of its centre.
    /// </summary>
    [RuntimeState] public float currentCharCheckTemp;
    [RuntimeState] public List<float> snapPositions = new();
    [RuntimeState] public List<SceneObject> listOfCharacters = new();
    [RuntimeState] public int currentCharacter;
    [RuntimeState] public Vector3 newLerpPosition;
    [RuntimeState] public bool lerping;
    /// <summary>
    /// True from a press anywhere on the screen until its release, not only for presses on the
    /// strip; no snap starts meanwhile.
    /// </summary>
    [RuntimeState] public bool holdingRect;
    [RuntimeState] public bool buttonPressed;

    [RuntimeState] private ScrollRect? _scroll;

    protected override void Awake()
    {
        currentCharacter = 0;
        lerping = false;
        buttonPressed = false;

        var grid = SceneObject.GetComponent<GridLayoutGroup>();
        var window = SceneObject.Parent;
        _scroll = window?.GetComponent<ScrollRect>();

        if (grid != null)
        {
            // A cell size set on the grid wins over the fields; the fields only fill in a grid
            // whose size is zero. This has to be settled before the window, content and snap
            // positions are computed from it.
            if (grid.CellSize != Vector2.Zero)
            {
                cellSizeX = grid.CellSize.X;
                cellSizeY = grid.CellSize.Y;
            }
            else grid.CellSize = new Vector2(cellSizeX, cellSizeY);
        }

        if (window?.GetComponent<RectTransform>() is { } windowRect) windowRect.Size = new Vector2(cellSizeX, cellSizeY);

        if (_scroll != null)
        {
            _scroll.Horizontal = horizontalList;
            _scroll.Vertical = !horizontalList;
        }

        if (grid != null)
        {
            if (grid.Spacing == Vector2.Zero) grid.Spacing = horizontalList ? new Vector2(spacing, 0) : new Vector2(0, spacing);
            else
            {
                var along = horizontalList ? grid.Spacing.X : grid.Spacing.Y;
                if (along != 0) spacing = along;
            }
            if (horizontalList)
            {
                grid.StartAxis = GridAxis.Vertical;
                grid.Constraint = GridConstraint.FixedRowCount;
            }
            else
            {
                grid.StartAxis = GridAxis.Horizontal;
                grid.Constraint = GridConstraint.FixedColumnCount;
            }
            grid.ConstraintCount = 1;
        }

        var cell = CellAlongAxis;
        currentCharCheckTemp = (cell + spacing) * 0.5f;

        snapPositions.Clear();
        listOfCharacters.Clear();
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.ActiveSelf) listOfCharacters.Add(child);
        }
        var n = listOfCharacters.Count;

        var content = SceneObject.GetComponent<RectTransform>();
        var length = cell * n + spacing * (n - 1);
        if (content != null)
        {
            content.Size = horizontalList ? new Vector2(cellSizeX * n + spacing * (n - 1), cellSizeY)
                                          : new Vector2(cellSizeX, cellSizeY * n + spacing * (n - 1));
            // Outside the first entry's window on purpose, as the layout always had it: the
            // scroll view's elastic edge pulls the strip in and the snap takes over from there.
            var at = content.AnchoredPosition;
            content.AnchoredPosition = horizontalList ? new Vector2(content.Width - 2 * spacing, at.Y)
                                                      : new Vector2(at.X, -(content.Height - 2 * spacing));
        }

        // Snap positions run from high to low, centred on zero. With three entries of cell 200 and
        // spacing 20 the length is 640, so the first is (640 - 200) / 2 = 220, followed by 0 and
        // -220.
        var snap = (length - cell) * 0.5f;
        for (var i = 0; i < n; i++)
        {
            snapPositions.Add(snap);
            snap -= cell + spacing;
        }

        if (grid.IsAlive()) grid.Layout();

        var f = focusedElementScale;
        var u = unfocusedElementsScale;
        for (var i = 0; i < n; i++)
        {
            if (i == 0)
            {
                listOfCharacters[i].LocalScale = new Vector3(f, f, 1);
                continue;
            }
            listOfCharacters[i].LocalScale = new Vector3(u, u, 1);
            if (shadeUnfocusedCharacters) SetShade(i, shadePercentage);
        }
    }

    protected override void Update()
    {
        var input = Runtime!.Input;
        // Taking hold of the strip makes its present position the easing target, so an easing
        // under way finds itself arrived further down and ends there. While buttonPressed is set
        // this is skipped, which keeps a touch from cancelling the move a button has just started.
        if ((input.PointerDown || input.PointerHeld) && !buttonPressed)
        {
            holdingRect = true;
            SetCurrentCharacter();
            newLerpPosition = SceneObject.LocalPosition;
        }
        if (input.PointerUp) holdingRect = false;

        var v = _scroll == null ? 0f : horizontalList ? _scroll.Velocity.X : _scroll.Velocity.Y;
        // A snap starts only when nothing else moves the strip: no easing, no finger and a low
        // speed. In every other case only the focus is updated, and the easing target stays as it
        // was.
        if (!lerping && !holdingRect && !float.IsNaN(v) && MathF.Abs(v) < SnapSpeed) SetLerpPositionToClosestSnapPoint();
        else SetCurrentCharacter();

        // The focused entry and its two neighbours are enough, since an entry a full step or more
        // away is meant to have the unfocused size.
        RefreshFocus(currentCharacter - 1);
        RefreshFocus(currentCharacter);
        RefreshFocus(currentCharacter + 1);

        if (lerping)
        {
            var position = Vector3.Lerp(SceneObject.LocalPosition, newLerpPosition, Mathx.Clamp01(lerpingSpeed));
            SceneObject.LocalPosition = position;
            if (Vector3.Distance(position, newLerpPosition) < 1f)
            {
                SceneObject.LocalPosition = newLerpPosition;
                // Leftover scroll speed would carry the strip off the snap position again.
                if (_scroll != null) _scroll.Velocity = Vector2.Zero;
                lerping = false;
                // A fast strip can leave entries behind at an in-between size once they are no
                // longer neighbours of the focus, so arrival resets all but the focused one.
                var u = unfocusedElementsScale;
                for (var i = 0; i < listOfCharacters.Count; i++)
                    if (i != currentCharacter) listOfCharacters[i].LocalScale = new Vector3(u, u, 1);
            }
        }

        UpdateButtons();
    }

    /// <summary>The focus test: the first snap window that holds the strip's position names the entry in focus.</summary>
    public void SetCurrentCharacter()
    {
        var k = FocusIndex();
        if (k >= 0) currentCharacter = horizontalList ? k : listOfCharacters.Count - 1 - k;
    }

    /// <summary>The focus test, and an easing towards the matching snap position.</summary>
    public void SetLerpPositionToClosestSnapPoint()
    {
        var k = FocusIndex();
        // Outside every window, as when the strip is pulled far past an end, the former focus
        // stays and no easing begins.
        if (k < 0) return;
        currentCharacter = horizontalList ? k : listOfCharacters.Count - 1 - k;
        newLerpPosition = horizontalList ? new Vector3(snapPositions[k], 0, 0) : new Vector3(0, snapPositions[k], 0);
        lerping = true;
    }

    public void BackwardButtonPressed()
    {
        if (currentCharacter - 1 < 0 || buttonPressed) return;
        buttonPressed = true;
        // Update's focus test may set this back to the old entry until the strip passes halfway;
        // the move still completes because its target is held in newLerpPosition.
        currentCharacter--;
        AimAtCurrent();
        SoundManager.PlaySound("ButtonClick");
        Invoke(nameof(EndButtonPress), ButtonPressSeconds);
    }

    public void ForwardButtonPressed()
    {
        var last = horizontalList ? snapPositions.Count - 1 : listOfCharacters.Count - 1;
        if (currentCharacter >= last || buttonPressed) return;
        buttonPressed = true;
        currentCharacter++;
        AimAtCurrent();
        SoundManager.PlaySound("ButtonClick");
        Invoke(nameof(EndButtonPress), ButtonPressSeconds);
    }

    public void SetButtonActive(SceneObject? button) => SetButton(button, 1f, true);

    public void SetButtonInactive(SceneObject? button) => SetButton(button, 0.3f, false);

    private void EndButtonPress() => buttonPressed = false;

    private void AimAtCurrent()
    {
        var at = SceneObject.LocalPosition;
        newLerpPosition = horizontalList
            ? new Vector3(snapPositions[currentCharacter], at.Y, 0)
            : new Vector3(at.X, snapPositions[listOfCharacters.Count - 1 - currentCharacter], 0);
        lerping = true;
    }

    // Windows are (snap - H - 1, snap + H]: neighbours overlap by one unit, and the lower
    // index, tested first, takes a position in the overlap.
    private int FocusIndex()
    {
        var p = AxisPosition;
        var h = currentCharCheckTemp;
        // For snaps 220, 0 and -220 with h = 110 the windows are (109, 330], (-111, 110] and
        // (-331, -110]; position 110 lies in the first two and yields index 0.
        for (var k = 0; k < snapPositions.Count; k++)
        {
            var snap = snapPositions[k];
            if (snap - h - 1f < p && p <= snap + h) return k;
        }
        return -1;
    }

    private void RefreshFocus(int i)
    {
        var n = listOfCharacters.Count;
        if (i < 0 || i >= n || snapPositions.Count != n) return;
        var centre = horizontalList ? snapPositions[i] : snapPositions[n - 1 - i];
        var d = MathF.Abs(AxisPosition - centre);
        var step = MathF.Abs(2f * currentCharCheckTemp);
        var f = focusedElementScale;
        var u = unfocusedElementsScale;
        // Size falls linearly from f at the centre to u one step away, and Max holds it at u
        // beyond. With f = 1, u = 0.7 and step 220, a distance of 110 gives |0.15 - 1| = 0.85.
        var scale = MathF.Max(u, MathF.Abs(d * (f - u) / step - f));
        listOfCharacters[i].LocalScale = new Vector3(scale, scale, 1);
        if (!shadeUnfocusedCharacters) return;
        var s = shadePercentage;
        var grey = s == u ? scale : MathF.Abs(d * (1f - s) / step - 1f);
        SetShade(i, grey);
    }

    private void UpdateButtons()
    {
        if (snapPositions.Count == 0) return;
        var p = AxisPosition;
        // Half the spacing serves as tolerance, so a button already goes inactive slightly before
        // the strip rests on the end entry: with spacing 20 and a last snap of -220, at -210.
        var s = MathF.Abs(spacing) * 0.5f;
        var first = snapPositions[0];
        var last = snapPositions[^1];
        var towardsEnd = p > last + s;
        var towardsStart = p < first - s;
        if (horizontalList)
        {
            SetButtonActiveIf(forwardButton, towardsEnd);
            SetButtonActiveIf(backwardButton, towardsStart);
        }
        else
        {
            // Vertically the lowest snap position belongs to entry 0, so room towards it means
            // there are earlier entries, and the buttons swap roles.
            SetButtonActiveIf(backwardButton, towardsEnd);
            SetButtonActiveIf(forwardButton, towardsStart);
        }
    }

    private void SetButtonActiveIf(SceneObject? button, bool active)
    {
        if (active) SetButtonActive(button);
        else SetButtonInactive(button);
    }

    private static void SetButton(SceneObject? button, float alpha, bool usable)
    {
        if (button == null) return;
        // Replaces the whole colour, so any tint on the button's image becomes white; SetShade, by
        // contrast, keeps the image's alpha.
        if (button.GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, alpha);
        if (button.GetComponent<Button>() is { } b) b.Interactable = usable;
    }

    private void SetShade(int i, float grey)
    {
        if (i >= shadeImages.Length || shadeImages[i] is not { } image) return;
        image.Color = new Color(grey, grey, grey, image.Color.A);
    }

    private float CellAlongAxis => horizontalList ? cellSizeX : cellSizeY;

    private float AxisPosition => horizontalList ? SceneObject.LocalPosition.X : SceneObject.LocalPosition.Y;
}
