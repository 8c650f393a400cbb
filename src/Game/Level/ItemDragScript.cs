using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Level;

/// <summary>
/// Makes a tool follow the finger with a soft lag, keeps it below the top limit line and
/// lets it glide home when it is let go. The tool's own behaviour on the same object
/// decides what the tool does; it reads and changes the drag state kept here.
/// Dragging works in world coordinates, the glide home in local ones.
/// </summary>
public sealed class ItemDragScript : Behaviour, IPointerHandler
{
    /// <summary>Distance from the camera of the plane the finger drags tools on (the interface plane).</summary>
    private const float DragPlaneDistance = 100f;

    /// <summary>How far a selector tool may have moved and still count as tapped, in local units.</summary>
    private const float SelectorTapDistance = 250f;

    /// <summary>How far below the top line the gas mask stops, in world units: it sits over the mouth, not above it.</summary>
    private const float GasMaskLimitDrop = 2f;

    /// <summary>Depth of a tool at rest in its slot, in front of the tray.</summary>
    public const float HomeDepth = 10f;

    /// <summary>The glide home is slower than the drag by this factor.</summary>
    private const float HomeGlideSlowdown = 1.5f;

    /// <summary>Closer than this to its slot, a gliding tool snaps home.</summary>
    private const float HomeSnapDistance = 0.2f;

    public static bool colorIt;
    public static bool sticker;

    public float draggingSpeed = 10f;
    [RuntimeState] public bool isHoldingItem;
    [RuntimeState] public Vector3 startPosition;
    public Vector3 offsetVector;
    public bool scaleWhenGrabbed;
    public Vector3 scaleVector = Vector3.One;
    [RuntimeState] public Vector3 originalScale;
    public SceneObject? particles;
    public bool returnToStartPosition = true;
    [RuntimeState] public bool returningToStartPosition;
    public SceneObject? obj;
    public bool selectorType;
    public float selectorTimeDelay;
    [RuntimeState] public Sprite? selectedSprite;
    public SceneObject? selectorPopup;
    [RuntimeState] public float selectorStartTime;
    public Image? selectorImage;
    [RuntimeState] public Vector3 topLimit = new(0f, float.PositiveInfinity, 0f);

    /// <summary>Records where the tool lives and how big it is, so it can glide back there.</summary>
    public void ItemDragAwake()
    {
        startPosition = SceneObject.LocalPosition;
        originalScale = SceneObject.LocalScale;
        isHoldingItem = false;
        returningToStartPosition = false;
        if (selectorType) selectorStartTime = 0f;
    }

    protected override void Start()
    {
        colorIt = false;
        sticker = false;
        var limit = Runtime!.Find("Canvas/TopLimit");
        var camera = Runtime.MainCamera;
        if (limit == null || camera == null)
        {
            // Without the line or a camera there is nothing to hold the tool under: it follows the finger anywhere.
            Runtime.Log.Warning($"{SceneObject.Path}: no \"Canvas/TopLimit\" or main camera; the tool has no top limit");
            return;
        }
        var world = limit!.Position;
        if (SceneObject.Name == "GasMask") world.Y -= GasMaskLimitDrop;
        topLimit = camera.WorldToScreenPoint(world);
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!Enabled) return;
        if (LevelManager.levelManager is { } owner && !owner.CanPickUp(SceneObject)) return;
        SoundManager.PlaySound("ButtonClick");
        if (SceneObject.GetComponent<IDragTool>() is not null)
        {
            if (colorIt && sticker && particles != null) particles.SetActive(true);
            isHoldingItem = true;
            if (scaleWhenGrabbed) SceneObject.LocalScale = scaleVector;
            selectorStartTime = Time.TimeSinceLevelLoad;
        }
        SceneObject.GetComponent<ClickAnyItem>()?.OnPointerDown();
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (!Enabled) return;
        if (LevelManager.levelManager is { } owner && !owner.CanPickUp(SceneObject)) return;
        isHoldingItem = false;
        if (SceneObject.GetComponent<SideTool>() is not { doingWork: true })
        {
            if (scaleWhenGrabbed) SceneObject.LocalScale = originalScale;
            returningToStartPosition = true;
        }
        if (selectorType
            && Time.TimeSinceLevelLoad - selectorStartTime < selectorTimeDelay
            && Vector3.Distance(SceneObject.LocalPosition, startPosition) < SelectorTapDistance)
        {
            if (obj != null) obj.SetActive(false);
            var level = LevelManager.levelManager;
            if (level != null && level.menuManager != null) level.menuManager.ShowPopUpMenu(selectorPopup);
        }
    }

    protected override void Update()
    {
        if (isHoldingItem)
        {
            FollowPointer();
            return;
        }
        if (returnToStartPosition && returningToStartPosition) GlideHome();
    }

    private void FollowPointer()
    {
        var runtime = Runtime!;
        var camera = runtime.MainCamera;
        if (camera == null) return;
        var pointer = runtime.Input.PointerPosition;
        var screen = new Vector3(pointer.X + offsetVector.X, pointer.Y + offsetVector.Y, DragPlaneDistance);
        if (screen.Y > topLimit.Y) screen.Y = topLimit.Y;
        FollowTo(SceneObject, camera.ScreenToWorldPoint(screen), draggingSpeed);
    }

    /// <summary>One frame of following the finger: a soft lag, capped so a long frame lands on the finger rather than past it.</summary>
    internal static void FollowTo(SceneObject o, Vector3 worldGoal, float speed) =>
        o.Position = Vector3.Lerp(o.Position, worldGoal, Math.Min(1f, speed * Time.DeltaTime));

    /// <summary>One frame of the glide home (1.5 times slower than following); true once the object is home.</summary>
    internal static bool GlideTowards(SceneObject o, Vector3 home, float speed)
    {
        var position = Vector3.Lerp(o.LocalPosition, home, Math.Min(1f, speed * Time.DeltaTime / HomeGlideSlowdown));
        o.LocalPosition = position;
        if (Vector3.Distance(position, home) >= HomeSnapDistance) return false;
        o.LocalPosition = home;
        return true;
    }

    /// <summary>A tool back home shows its resting graphics again, when it swaps them while held.</summary>
    internal static void ShowRestingGraphics(SceneObject o)
    {
        if (o.GetComponent<HoldItemOverItem>() is { swapItemGraphics: true } hold)
        {
            SetActive(hold.activeItemGraphicsHolder, false);
            SetActive(hold.inactiveItemGraphicsHoler, true);
        }
        else if (o.GetComponent<TapingItem>() is { swapItemGraphics: true } taping)
        {
            SetActive(taping.activeItemGraphicsHolder, false);
            SetActive(taping.inactiveItemGraphicsHoler, true);
        }
    }

    private void GlideHome()
    {
        if (!GlideTowards(SceneObject, new Vector3(startPosition.X, startPosition.Y, HomeDepth), draggingSpeed)) return;
        returningToStartPosition = false;
        SceneObject.LocalScale = originalScale;
        ShowRestingGraphics(SceneObject);
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (o != null) o.SetActive(value);
    }
}
