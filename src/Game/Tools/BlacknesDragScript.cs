using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Input;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The drag rule of the light spot shone into the throat: it follows the finger between the
/// top and the lower limit line, at a depth of its own, and glides home when let go.
/// </summary>
public sealed class BlacknesDragScript : Behaviour, IPointerHandler
{
    /// <summary>Distance from the camera of the plane the light spot moves on.</summary>
    private const float LightPlaneDistance = 70f;

    public float draggingSpeed = 10f;
    [RuntimeState] public bool isHoldingItem;
    [RuntimeState] public Vector3 startPosition;
    public Vector3 offsetVector;
    public bool scaleWhenGrabbed;
    public Vector3 scaleVector = Vector3.One;
    public bool returnToStartPosition = true;
    [RuntimeState] public bool returningToStartPosition;
    [RuntimeState] public Vector3 topLimit = new(0f, float.PositiveInfinity, 0f);
    [RuntimeState] public Vector3 downLimit = new(0f, float.NegativeInfinity, 0f);

    protected override void Start()
    {
        var runtime = Runtime!;
        var camera = runtime.MainCamera;
        var top = runtime.Find("Canvas/TopLimit");
        var down = runtime.Find("Canvas/DownLimit");
        if (camera == null || top == null || down == null)
        {
            runtime.Log.Warning($"{SceneObject.Path}: no main camera, \"Canvas/TopLimit\" or \"Canvas/DownLimit\"; the light has no limits");
            return;
        }
        topLimit = camera.WorldToScreenPoint(top.Position);
        downLimit = camera.WorldToScreenPoint(down.Position);
    }

    public void ItemDragAwake()
    {
        isHoldingItem = false;
        startPosition = SceneObject.LocalPosition;
        returningToStartPosition = false;
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        isHoldingItem = true;
        if (scaleWhenGrabbed) SceneObject.LocalScale = scaleVector;
    }

    public void OnPointerUp(PointerEventData pointer) => LetGo();

    protected override void OnApplicationPause(bool paused) => LetGo();

    private void LetGo()
    {
        isHoldingItem = false;
        if (scaleWhenGrabbed) SceneObject.LocalScale = Vector3.One;
        returningToStartPosition = true;
    }

    protected override void Update()
    {
        if (isHoldingItem)
        {
            Follow();
            return;
        }
        if (returnToStartPosition && returningToStartPosition) GlideHome();
    }

    private void Follow()
    {
        var runtime = Runtime!;
        var camera = runtime.MainCamera;
        if (camera == null) return;
        var pointer = runtime.Input.PointerPosition;
        var y = pointer.Y + offsetVector.Y;
        // The lower line first, so a top below the bottom (a tiny window) still keeps the light under the top.
        if (y < downLimit.Y) y = downLimit.Y;
        if (y > topLimit.Y) y = topLimit.Y;
        // Capped like the tools' own drag: a long frame lands on the finger instead of past it.
        ItemDragScript.FollowTo(SceneObject, camera.ScreenToWorldPoint(new Vector3(pointer.X + offsetVector.X, y, LightPlaneDistance)), draggingSpeed);
    }

    private void GlideHome()
    {
        if (!ItemDragScript.GlideTowards(SceneObject, new Vector3(startPosition.X, startPosition.Y, LightPlaneDistance), draggingSpeed)) return;
        returningToStartPosition = false;
        ItemDragScript.ShowRestingGraphics(SceneObject);
    }
}
