using System.Numerics;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Fixtures;

/// <summary>
/// Scenes built in code for the window tests and the bench, until scene files load:
/// a camera, the interface canvas and a few things on it.
/// </summary>
internal static class FixtureScenes
{
    public static readonly string[] Names = { "button", "sprites" };

    public static SceneBuilder? Get(string name, InputRouter input) => name switch
    {
        "button" => scene => Button(scene, input),
        "sprites" => Sprites,
        _ => null,
    };

    /// <summary>The main camera and the canvas 100 units in front of it, scaled so 1280 units span the view.</summary>
    public static SceneObject CameraAndCanvas(Scene scene, Color background)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>().BackgroundColor = background;
        var canvas = scene.CreateObject("Canvas");
        canvas.LocalPosition = new Vector3(0, 0, 100);
        canvas.LocalScale = new Vector3(10f / 1280f, 10f / 1280f, 1);
        return canvas;
    }

    private static void Button(Scene scene, InputRouter input)
    {
        var canvas = CameraAndCanvas(scene, new Color(1f, 0.97f, 0.88f));

        var title = scene.CreateObject("Title", canvas);
        title.LocalPosition = new Vector3(0, 480, 0);
        title.AddComponent<FixtureRect>().Set(r => { r.size = new Vector2(640, 120); r.color = Color.Clear; r.text = "Smile Clinic"; r.fontSize = 72; r.textColor = new Color(0.2f, 0.35f, 0.6f); });

        var tooth = scene.CreateObject("Tooth", canvas);
        tooth.LocalPosition = new Vector3(-200, 300, 0);
        tooth.AddComponent<FixtureRect>().Set(r => { r.size = new Vector2(160, 160); r.art = "tooth"; });

        var missing = scene.CreateObject("Missing", canvas);
        missing.LocalPosition = new Vector3(200, 300, 0);
        missing.AddComponent<FixtureRect>().Set(r => { r.size = new Vector2(120, 120); r.art = "no-such-picture"; });

        // A rotated child of a stretched parent: only a full affine transform draws it as a sheared diamond.
        var stretched = scene.CreateObject("Stretched", canvas);
        stretched.LocalPosition = new Vector3(0, -380, 0);
        stretched.LocalScale = new Vector3(2.5f, 1f, 1f);
        var rotated = scene.CreateObject("Rotated", stretched);
        rotated.LocalEulerAngles = new Vector3(0, 0, 45);
        rotated.AddComponent<FixtureRect>().Set(r => { r.size = new Vector2(80, 80); r.art = "star"; r.color = new Color(1, 1, 1, 0.8f); });

        var label = scene.CreateObject("Label", canvas);
        label.LocalPosition = new Vector3(0, -200, 0);
        var labelRect = label.AddComponent<FixtureRect>();
        labelRect.Set(r => { r.size = new Vector2(600, 80); r.color = Color.Clear; r.fontSize = 56; r.textColor = new Color(0.25f, 0.25f, 0.3f); });

        var button = scene.CreateObject("Button", canvas);
        button.AddComponent<FixtureRect>().Set(r => r.size = new Vector2(300, 300));
        var click = button.AddComponent<FixtureClickButton>();
        click.label = labelRect;
        click.Input = input;
    }

    /// <summary>Many sprites in a grid over every art picture: what the bench draws.</summary>
    private static void Sprites(Scene scene)
    {
        var canvas = CameraAndCanvas(scene, new Color(0.93f, 0.96f, 1f));
        string[] art = { "tooth", "star", "brush" };
        for (var i = 0; i < 1500; i++)
        {
            var o = scene.CreateObject($"Sprite{i}", canvas);
            o.LocalPosition = new Vector3(-330 + (i % 30) * 22.7f, -600 + (i / 30) * 24.5f, 0);
            o.LocalEulerAngles = new Vector3(0, 0, i * 7 % 360);
            o.AddComponent<FixtureRect>().Set(r => { r.size = new Vector2(40, 40); r.art = art[i % art.Length]; });
        }
    }

    private static void Set(this FixtureRect rect, Action<FixtureRect> setup) => setup(rect);
}
