using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Game.Menus;

/// <summary>
/// What showing the pause panel changes and closing it puts back: the main camera's position
/// and which direct children of the game's canvas were shown. Only those children are shown
/// again, so objects that were hidden on purpose (patient templates, the next-patient button)
/// stay hidden.
/// </summary>
public static class PausedView
{
    private static readonly List<SceneObject> s_shownChildren = new();

    public static void Remember(Runtime runtime, string canvasName, Vector3 panelPosition)
    {
        s_shownChildren.Clear();
        if (canvasName != "none" && runtime.Find(canvasName) is { } canvas)
            foreach (var child in canvas.Children)
                if (child.ActiveSelf) s_shownChildren.Add(child);
        if (runtime.MainCamera is { } camera)
        {
            WatchVideo.initialCamerPosition = camera.SceneObject.LocalPosition;
            camera.SceneObject.LocalPosition = panelPosition;
        }
    }

    public static void Forget() => s_shownChildren.Clear();

    public static void Restore(Runtime runtime)
    {
        if (runtime.MainCamera is { } camera) camera.SceneObject.LocalPosition = WatchVideo.initialCamerPosition;
        foreach (var child in s_shownChildren)
            if (!child.IsDestroyed && !child.ActiveSelf) child.SetActive(true);
        s_shownChildren.Clear();
    }
}
