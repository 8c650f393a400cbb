using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// Turns the loaded scenes into the frame's draw list (see <see cref="SceneTraversal"/> for
/// the order). Every drawable component of an object draws in component order, through the
/// main camera. Without a main camera nothing is drawn; that is logged once until a camera
/// shows up again. Keep one builder per host: it reuses its buffers and allocates nothing
/// per frame once warm.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly SceneTraversal _traversal = new();
    private readonly DrawContext _context = new();
    private bool _warnedNoCamera;

    public void Build(Runtime rt, DrawList list)
    {
        list.Clear();
        var camera = rt.MainCamera;
        if (camera is null)
        {
            // Before the first scene is in there is nothing to draw yet, and nothing to warn about.
            if (!_warnedNoCamera && rt.ActiveScene is not null)
            {
                rt.Log.Warning($"Nothing drawn: no active camera tagged \"MainCamera\" in scene '{rt.ActiveScene?.Name}'");
                _warnedNoCamera = true;
            }
            return;
        }
        _warnedNoCamera = false;
        list.Background = camera.BackgroundColor;

        var worldToScreen = camera.WorldToScreenMatrix();
        _traversal.Run(rt, worldToScreen, list.Clips);
        var entries = _traversal.Entries;
        for (var e = 0; e < entries.Length; e++)
        {
            ref readonly var entry = ref entries[e];
            var components = entry.Object.Components;
            var contextSet = false;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component is not IDrawable drawable || component.IsDestroyed) continue;
                if (component is Behaviour { Enabled: false }) continue;
                if (!contextSet)
                {
                    _context.Set(list, entry.Object, worldToScreen, entry.Opacity, entry.ClipIndex);
                    contextSet = true;
                }
                try { drawable.Draw(_context); }
                catch (Exception ex) { rt.Faults.Report(component, "Draw", ex); }
            }
        }
    }
}
