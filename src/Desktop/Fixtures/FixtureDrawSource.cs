/*
 * Walks the object trees of the loaded scenes and appends draw commands, parents before children.
 * Fill takes the background and the view matrix from the main camera, and Visit carries that
 * matrix down the recursion. Sprites are kept in a static dictionary and reused by later calls.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Fixtures;

/// <summary>
/// Fills the draw list from the <see cref="FixtureRect"/>s of the test scenes, depth
/// first in tree order: a small stand-in for the engine's own draw-list builder.
/// </summary>
internal static class FixtureDrawSource
{
    /// <summary>
    /// Keyed by art name. A sprite keeps the size of the first rectangle that asked for it; each
    /// command's LocalRect carries the rectangle's own size.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_sprites = new();

    public static void Fill(Runtime runtime, DrawList list)
    {
        var camera = runtime.MainCamera;
        if (camera is null) return;
        list.Background = camera.BackgroundColor;
        var view = camera.WorldToScreenMatrix();
        foreach (var scene in runtime.LoadedScenes())
            foreach (var root in scene.Roots)
                Visit(root, view, list);
    }

    private static void Visit(SceneObject o, Matrix3x2 view, DrawList list)
    {
        // An inactive object hides its whole subtree, while a disabled rectangle skips only itself
        // and its children are still visited.
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.GetComponent<FixtureRect>() is { Enabled: true } rect)
        {
            var w = o.WorldMatrix;
            // Drops depth and applies world before view, so local points land in screen
            // coordinates with rotation and shear kept.
            var transform = new Matrix3x2(w.M11, w.M12, w.M21, w.M22, w.M41, w.M42) * view;
            // Centred on the object: a size of 100 by 40 gives -50, -20, 100, 40.
            var local = new RectF(-rect.size.X / 2f, -rect.size.Y / 2f, rect.size.X, rect.size.Y);
            ref var cmd = ref list.Add();
            cmd.Transform = transform;
            cmd.LocalRect = local;
            cmd.Color = rect.color;
            if (rect.art is { Length: > 0 } art)
            {
                cmd.Kind = DrawKind.Sprite;
                if (!s_sprites.TryGetValue(art, out var sprite))
                    s_sprites[art] = sprite = new Sprite(art, rect.size.X, rect.size.Y);
                cmd.Sprite = sprite;
            }
            else cmd.Kind = DrawKind.SolidRect;
            if (rect.text is { Length: > 0 } text)
            {
                ref var label = ref list.Add();
                label.Kind = DrawKind.Text;
                label.Transform = transform;
                label.LocalRect = local;
                label.Color = rect.textColor;
                label.Text = text;
                label.FontSize = rect.fontSize;
                label.Alignment = TextAlignment.Center;
            }
        }
        foreach (var child in o.Children) Visit(child, view, list);
    }
}
