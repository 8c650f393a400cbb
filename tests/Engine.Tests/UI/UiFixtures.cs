using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

/// <summary>
/// A live scene laid out as the game's are: a main camera at z -10 and the "Canvas" 100 units in
/// front of it, scaled so 1280 canvas units span the camera's 10. In the default 720 x 1280 window
/// one canvas unit is one pixel and canvas (0, 0) is screen (360, 640).
/// </summary>
public static class UiFixtures
{
    public const float CanvasScale = SmileClinic.Engine.Rendering.ScreenInfo.CanvasToWorld;

    public static Runtime Build(Action<Scene, SceneObject> fill, int windowWidth = 720, int windowHeight = 1280)
    {
        var rt = Runtime.Create();
        rt.Screen.Resize(windowWidth, windowHeight);
        rt.SceneManager.AddToBuild("T", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.LocalPosition = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas");
            canvas.LocalPosition = new Vector3(0, 0, 90);
            canvas.LocalScale = new Vector3(CanvasScale, CanvasScale, CanvasScale);
            canvas.AddComponent<RectTransform>().Size = new Vector2(720, 1280);
            fill(s, canvas);
        });
        rt.SceneManager.LoadScene("T");
        rt.Frame(0); // the scene goes live at the end of this frame
        rt.Frame(0); // starts and a first LateUpdate (layouts) have run
        return rt;
    }

    /// <summary>An interface element with a rect and a plain image (a raycast target).</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        obj.LocalPosition = new Vector3(x, y, 0);
        obj.AddComponent<RectTransform>().Size = new Vector2(width, height);
        obj.AddComponent<Image>();
        return obj;
    }

    public static T Log<T>(this SceneObject obj, List<string> journal) where T : PointerLog, new()
    {
        var log = obj.AddComponent<T>();
        log.Journal = journal;
        return log;
    }

    public static Vector2 Screen(Runtime rt, float canvasX, float canvasY) => rt.Screen.CanvasToScreen(new Vector2(canvasX, canvasY));

    public static void Press(Runtime rt, Vector2 screen, float dt = 1f / 60f)
    {
        rt.Input.Enqueue(InputEvent.Down(screen));
        rt.Frame(dt);
    }

    public static void MoveTo(Runtime rt, Vector2 screen, float dt = 1f / 60f)
    {
        rt.Input.Enqueue(InputEvent.Move(screen));
        rt.Frame(dt);
    }

    public static void Release(Runtime rt, Vector2 screen, float dt = 1f / 60f)
    {
        rt.Input.Enqueue(InputEvent.Up(screen));
        rt.Frame(dt);
    }

    public static void Tap(Runtime rt, Vector2 screen)
    {
        rt.Input.Enqueue(InputEvent.Down(screen));
        rt.Input.Enqueue(InputEvent.Up(screen));
        rt.Frame(1f / 60f);
    }

    public static string NameHit(Runtime rt, Vector2 screen) => rt.Input.HitTest(screen)?.Name ?? "(none)";
}

/// <summary>Writes every pointer callback it gets as "Object.Callback" into a journal shared by a test.</summary>
public class PointerLog : Behaviour, IDragHandler, IPointerHandler
{
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData p) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData p) => Journal.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData p) => Journal.Add($"{Name}.Click");
    public void OnBeginDrag(PointerEventData p) => Journal.Add($"{Name}.BeginDrag");
    public void OnDrag(PointerEventData p) => Journal.Add($"{Name}.Drag");
    public void OnEndDrag(PointerEventData p) => Journal.Add($"{Name}.EndDrag");
}

/// <summary>Hears only presses: a drag that starts on it must go to a drag handler above.</summary>
public sealed class PressOnlyLog : Behaviour, IPointerHandler
{
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData p) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData p) => Journal.Add($"{Name}.Up");
    public void OnPointerClick(PointerEventData p) => Journal.Add($"{Name}.Click");
}

/// <summary>A round world-space hit area standing in for the trigger areas that implement the interface.</summary>
public sealed class TestHitArea : Behaviour, IPointerHitArea
{
    public float Radius = 0.5f;

    public bool IsHitEnabled => IsActiveAndEnabled;

    public bool ContainsPointer(Vector2 world, Vector2 screen, in Matrix3x2 worldToScreen)
    {
        var p = SceneObject.Position;
        return Vector2.Distance(world, new Vector2(p.X, p.Y)) <= Radius;
    }
}

/// <summary>Receives button bindings and records what arrived.</summary>
public sealed class BindingReceiver : Behaviour
{
    public readonly List<string> Calls = new();

    private void OpenDoor() => Calls.Add("OpenDoor");
    public void SelectPatient(int index) => Calls.Add($"SelectPatient({index})");
    public void Explode() => throw new InvalidOperationException("boom");
}
