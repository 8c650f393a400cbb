using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. It shows <see cref="OrthographicSize"/> × 2
/// world units from bottom to top of the letterboxed picture, whatever the window size.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize = 5f;
    public Color BackgroundColor = new(0.918f, 0.965f, 1f, 1f);

    public float ViewHeight => OrthographicSize * 2f;
    public float ViewWidth => ViewHeight * ScreenInfo.CanvasAspect;

    // Walked every frame by the draw list builder, so indexed loops: no enumerator boxing.
    internal static Camera? FindMain(Runtime runtime)
    {
        var active = runtime.ActiveScene;
        return (active is null ? null : FindIn(active)) ?? FindIn(runtime.Persistent);
    }

    private static Camera? FindIn(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var cam = Find(roots[i]);
            if (cam is not null) return cam;
        }
        return null;
    }

    private static Camera? Find(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Tag == "MainCamera" && o.GetComponent<Camera>() is { Enabled: true } c) return c;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var found = Find(o.GetChild(i));
            if (found is not null) return found;
        }
        return null;
    }

    private ScreenInfo Screen => Runtime?.Screen ?? s_defaultScreen;
    private static readonly ScreenInfo s_defaultScreen = new();

    /// <summary>World point to screen pixels (y up); z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = SceneObject.Position;
        var vp = Screen.Viewport;
        return new Vector3(
            vp.X + ((world.X - cam.X) / ViewWidth + 0.5f) * vp.Width,
            vp.Y + ((world.Y - cam.Y) / ViewHeight + 0.5f) * vp.Height,
            world.Z - cam.Z);
    }

    /// <summary>Screen pixels (y up) to the world point <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = SceneObject.Position;
        var vp = Screen.Viewport;
        return new Vector3(
            cam.X + ((screen.X - vp.X) / vp.Width - 0.5f) * ViewWidth,
            cam.Y + ((screen.Y - vp.Y) / vp.Height - 0.5f) * ViewHeight,
            cam.Z + screen.Z);
    }

    /// <summary>World to screen as a 2D affine map (for drawing): x, y in pixels, y up.</summary>
    public Matrix3x2 WorldToScreenMatrix()
    {
        var cam = SceneObject.Position;
        var vp = Screen.Viewport;
        var sx = vp.Width / ViewWidth;
        var sy = vp.Height / ViewHeight;
        return new Matrix3x2(sx, 0, 0, sy, vp.X + vp.Width / 2f - cam.X * sx, vp.Y + vp.Height / 2f - cam.Y * sy);
    }
}
