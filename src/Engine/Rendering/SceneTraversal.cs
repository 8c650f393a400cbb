using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// The one walk of the object tree in draw order, shared by drawing and by pointer hit
/// testing so that what is on top is also what takes the press.
///
/// Order: the active scene's roots, then the persistent scene's roots, depth first, a parent
/// before its children and later siblings above earlier ones; inactive objects and their
/// subtrees are skipped. An object with a sorting order takes that order for itself and its
/// subtree (default 0); the result is a stable sort by order, so a lifted subtree draws
/// above everything with a lower order and keeps its inner tree order.
/// Opacity, clipping and hit blocking follow the tree, not the sorted order.
///
/// Reuses its buffers: after the first frames it allocates nothing.
/// </summary>
internal sealed class SceneTraversal
{
    private static readonly Comparison<TraversalEntry> s_byOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private TraversalEntry[] _entries = new TraversalEntry[256];
    private readonly List<SceneObject> _pendingViewports = new();
    private List<RectF> _clips = null!;
    private Matrix3x2 _camera;
    private int _count;
    private bool _anyOrder;

    public ReadOnlySpan<TraversalEntry> Entries => _entries.AsSpan(0, _count);

    /// <summary>Walks the loaded scenes; clip rects (screen pixels) are appended to <paramref name="clips"/>.</summary>
    public void Run(Runtime runtime, in Matrix3x2 worldToScreen, List<RectF> clips)
    {
        _count = 0;
        _anyOrder = false;
        _clips = clips;
        _camera = worldToScreen;
        _pendingViewports.Clear();
        if (runtime.ActiveScene is { } active) VisitRoots(active.Roots);
        VisitRoots(runtime.Persistent.Roots);
        if (_anyOrder) _entries.AsSpan(0, _count).Sort(s_byOrder);
        _clips = null!;
    }

    private void VisitRoots(IReadOnlyList<SceneObject> roots)
    {
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], 0, 1f, -1, true);
    }

    private void Visit(SceneObject obj, int order, float opacity, int clip, bool blocks)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        if (obj.SortingOrder is { } own)
        {
            order = own;
            _anyOrder = true;
        }

        var pushed = 0;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case IGroupOpacity { IsActiveAndEnabled: true } group:
                    opacity *= Mathx.Clamp01(group.Alpha);
                    if (!group.BlocksRaycasts) blocks = false;
                    break;
                case IClipArea { IsActiveAndEnabled: true } area:
                    _pendingViewports.Add(area.ClipObject);
                    pushed++;
                    break;
            }
        }
        if (IsPendingViewport(obj) && obj.GetComponent<IRectArea>() is { } viewRect)
        {
            var box = ScreenSpace.Bounds(viewRect.Rect, ScreenSpace.ObjectToScreen(obj, _camera));
            if (clip >= 0) box = box.Intersect(_clips[clip]);
            _clips.Add(box);
            clip = _clips.Count - 1;
        }

        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count] = new TraversalEntry
        {
            Object = obj,
            Order = order,
            Sequence = _count,
            Opacity = opacity,
            ClipIndex = clip,
            BlocksRaycasts = blocks,
        };
        _count++;

        for (var i = 0; i < obj.ChildCount; i++) Visit(obj.GetChild(i), order, opacity, clip, blocks);

        if (pushed > 0) _pendingViewports.RemoveRange(_pendingViewports.Count - pushed, pushed);
    }

    private bool IsPendingViewport(SceneObject obj)
    {
        for (var i = _pendingViewports.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_pendingViewports[i], obj)) return true;
        return false;
    }
}
