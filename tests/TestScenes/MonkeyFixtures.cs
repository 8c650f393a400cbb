using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>
/// Small scenes for monkey play: two that lead to each other through buttons (with buttons
/// that lead nowhere, one switched off and one under a group that is not interactable), one
/// with a button that throws, one whose whole picture is a quit button, and one whose whole
/// picture is under a blocking cover.
/// </summary>
public static class MonkeyFixtures
{
    public const string SceneA = "fixture:monkey-a";
    public const string SceneB = "fixture:monkey-b";

    public static void A(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(0.9f, 0.95f, 1f));
        Panel(scene, canvas, "Background", Vector2.Zero, new(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight));
        Link(scene, canvas, "ToB", new(200, -500), SceneB);
        Counter(scene, canvas, "Counter", new(-150, 200));
        Rect(scene, canvas, "Off", new(150, 200), new(160, 160)).AddComponent<Button>().Interactable = false;
        var shelf = Rect(scene, canvas, "Shelf", new(0, 500), new(600, 160));
        shelf.AddComponent<CanvasGroup>().Interactable = false;
        Counter(scene, shelf, "Locked", Vector2.Zero);
    }

    public static void B(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(1f, 0.95f, 0.9f));
        Panel(scene, canvas, "Background", Vector2.Zero, new(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight));
        Link(scene, canvas, "ToA", new(-250, 550), SceneA);
        Counter(scene, canvas, "Counter", new(0, -300));
    }

    public static void Faulty(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(1f, 0.9f, 0.9f));
        var bomb = Rect(scene, canvas, "Bomb", Vector2.Zero, new(400, 400));
        bomb.AddComponent<Image>();
        bomb.AddComponent<Button>();
        bomb.AddComponent<FixtureFaultyButton>();
    }

    /// <summary>A quit button over the whole picture: nearly every tap asks the game to quit.</summary>
    public static void Quit(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(0.95f, 0.9f, 1f));
        var quit = Rect(scene, canvas, "Quit", Vector2.Zero, new(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight));
        quit.AddComponent<Image>().Color = new Color(0.8f, 0.3f, 0.3f);
        quit.AddComponent<Button>();
        quit.AddComponent<FixtureQuitButton>();
    }

    /// <summary>A button under a full-picture cover that blocks presses (a loading screen that never lifts).</summary>
    public static void Covered(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(0.9f, 0.9f, 0.9f));
        Counter(scene, canvas, "Counter", Vector2.Zero);
        Cover(scene, canvas, blocks: true);
    }

    /// <summary>The same cover with presses let through: nothing is stuck.</summary>
    public static void SeeThrough(Scene scene)
    {
        var canvas = FixtureScenes.CameraAndCanvas(scene, new Color(0.9f, 0.9f, 0.9f));
        Counter(scene, canvas, "Counter", Vector2.Zero);
        Cover(scene, canvas, blocks: false);
    }

    public static SceneObject Cover(Scene scene, SceneObject canvas, bool blocks)
    {
        var cover = Rect(scene, canvas, "Loading", Vector2.Zero, new(ScreenInfo.CanvasWidth, ScreenInfo.CanvasHeight));
        cover.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        cover.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        return cover;
    }

    public static SceneObject Rect(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size) =>
        FixtureScenes.Rect(scene, parent, name, position, size);

    private static void Panel(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(scene, parent, name, position, size).AddComponent<Image>();

    public static SceneObject Counter(Scene scene, SceneObject parent, string name, Vector2 position)
    {
        var o = Rect(scene, parent, name, position, new(160, 160));
        o.AddComponent<Image>().Color = new Color(0.3f, 0.6f, 0.9f);
        o.AddComponent<Button>();
        o.AddComponent<FixtureClickButton>();
        return o;
    }

    private static void Link(Scene scene, SceneObject parent, string name, Vector2 position, string target)
    {
        var o = Rect(scene, parent, name, position, new(180, 120));
        o.AddComponent<Image>().Color = new Color(0.3f, 0.8f, 0.4f);
        o.AddComponent<Button>();
        o.AddComponent<FixtureSceneLink>().scene = target;
    }
}
