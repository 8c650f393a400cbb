using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>
/// Scenes built in code for the window and monkey tests: a camera, the
/// interface canvas and a few engine images, texts and a button on it.
/// </summary>
public static class FixtureScenes
{
    public static readonly string[] Names =
    {
        "button", "sprites", "monkey-a", "monkey-b", "monkey-faulty", "monkey-quit", "monkey-covered", "monkey-see-through",
        "patient-1", "patient-2", "patient-3", "patient-4", "patient-5", "patient-6", "patient-7", "patient-8", "crash",
    };

    /// <summary>Adds every scene here to the build list after the game's, as "fixture:NAME".</summary>
    public static void AddToBuild(SceneManager manager)
    {
        foreach (var name in Names) manager.AddToBuild("fixture:" + name, Get(name)!);
    }

    public static SceneBuilder? Get(string name) => name switch
    {
        "button" => Button,
        "sprites" => Sprites,
        "monkey-a" => MonkeyFixtures.A,
        "monkey-b" => MonkeyFixtures.B,
        "monkey-faulty" => MonkeyFixtures.Faulty,
        "monkey-quit" => MonkeyFixtures.Quit,
        "monkey-covered" => MonkeyFixtures.Covered,
        "monkey-see-through" => MonkeyFixtures.SeeThrough,
        "crash" => static scene => CameraAndCanvas(scene, Color.White).AddComponent<FixtureCrash>(),
        _ when name.StartsWith("patient-", StringComparison.Ordinal) && int.TryParse(name["patient-".Length..], out var number) => PatientLevel(number - 1),
        _ => null,
    };

    /// <summary>A scene that opens the real level for one patient (0-based) on its first frame.</summary>
    private static SceneBuilder PatientLevel(int patient) => scene =>
        scene.CreateObject("PatientLevel").AddComponent<FixturePatientLevel>().patient = patient;

    /// <summary>The main camera and the canvas 100 units in front of it, scaled so 1280 units span the view.</summary>
    public static SceneObject CameraAndCanvas(Scene scene, Color background)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>().BackgroundColor = background;
        var canvas = scene.CreateObject("Canvas");
        canvas.LocalPosition = new Vector3(0, 0, 100);
        canvas.LocalScale = new Vector3(10f / ScreenInfo.CanvasHeight, 10f / ScreenInfo.CanvasHeight, 1);
        return canvas;
    }

    public static SceneObject Rect(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(position, 0);
        var rect = o.AddComponent<RectTransform>();
        rect.Width = size.X;
        rect.Height = size.Y;
        return o;
    }

    private static Image Picture(SceneObject o, string? art, Vector2 size, Color? color = null)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = art is null ? null : new Sprite(art, size.X, size.Y);
        image.Color = color ?? Color.White;
        return image;
    }

    private static Engine.UI.Text Label(SceneObject o, string value, float fontSize, Color color)
    {
        var text = o.AddComponent<Engine.UI.Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    private static void Button(Scene scene)
    {
        var canvas = CameraAndCanvas(scene, new Color(1f, 0.97f, 0.88f));

        Label(Rect(scene, canvas, "Title", new(0, 480), new(640, 120)), "Smile Clinic", 72, new Color(0.2f, 0.35f, 0.6f));
        Picture(Rect(scene, canvas, "Tooth", new(-200, 300), new(160, 160)), "tooth", new(160, 160));
        Picture(Rect(scene, canvas, "Missing", new(200, 300), new(120, 120)), "no-such-picture", new(120, 120));

        // A rotated child of a stretched parent: only a full affine transform draws it as a sheared diamond.
        var stretched = scene.CreateObject("Stretched", canvas);
        stretched.LocalPosition = new Vector3(0, -380, 0);
        stretched.LocalScale = new Vector3(2.5f, 1f, 1f);
        var rotated = Rect(scene, stretched, "Rotated", Vector2.Zero, new(80, 80));
        rotated.LocalEulerAngles = new Vector3(0, 0, 45);
        Picture(rotated, "star", new(80, 80), new Color(1, 1, 1, 0.8f));

        var label = Label(Rect(scene, canvas, "Label", new(0, -200), new(600, 80)), "", 56, new Color(0.25f, 0.25f, 0.3f));

        var button = Rect(scene, canvas, "Button", Vector2.Zero, new(300, 300));
        Picture(button, null, new(300, 300));
        button.AddComponent<Button>();
        button.AddComponent<FixtureClickButton>().label = label;
    }

    /// <summary>Many sprites in a grid over every art picture: what the bench draws.</summary>
    private static void Sprites(Scene scene)
    {
        var canvas = CameraAndCanvas(scene, new Color(0.93f, 0.96f, 1f));
        string[] art = { "tooth", "star", "brush" };
        var sprites = art.Select(a => new Sprite(a, 40, 40)).ToArray();
        for (var i = 0; i < 1500; i++)
        {
            var o = Rect(scene, canvas, $"Sprite{i}", new(-330 + (i % 30) * 22.7f, -600 + (i / 30) * 24.5f), new(40, 40));
            o.LocalEulerAngles = new Vector3(0, 0, i * 7 % 360);
            o.AddComponent<Image>().Sprite = sprites[i % sprites.Length];
        }
    }
}
