using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Input;

/// <summary>
/// The primary pointer, the keys and the routing of presses to hit targets.
///
/// Hosts <see cref="Enqueue"/> events as they happen. At the start of each frame the queue is
/// drained into this frame's state (position, down / held / up, movement axes, keys), then
/// the same events are delivered in order:
///  - press: the topmost hit target under the pointer in draw order (interface images marked
///    as raycast targets, and enabled hit areas), skipping subtrees under a group that does not
///    block raycasts. The press bubbles from the hit object up to the nearest object (itself
///    included) with a behaviour that overrides a pointer callback; all live behaviours there get
///    OnPointerDown.
///  - moves: once the pointer is <see cref="DragThreshold"/> pixels from the press, the nearest
///    object up from the hit that handles drags gets OnBeginDrag and then OnDrag per move. If that
///    is not the pressed object, the pressed object gets its OnPointerUp then and no click (a
///    button in a list springs back when the list starts scrolling).
///  - release: OnPointerUp to the pressed object, wherever the pointer is (a letterbox bar too); OnPointerClick too when
///    the release bubbles to that same object and no drag took over; then OnEndDrag.
/// A press and a release in the same frame are both delivered, press first.
/// </summary>
public sealed class InputSystem
{
    public const float DragThreshold = 10f;

    /// <summary>"Mouse X" / "Mouse Y" are the frame's pointer movement in screen pixels times this.</summary>
    public const float AxisScale = 0.1f;

    private const int KeySlots = 256;

    private readonly Runtime _runtime;
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _frame = new();
    private readonly bool[] _keyHeld = new bool[KeySlots];
    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyUp = new bool[KeySlots];
    private readonly PointerEventData _pointer = new();
    private readonly SceneTraversal _traversal = new();
    private readonly List<RectF> _clips = new();

    private bool _pressed;
    private SceneObject? _dragCandidate;
    private Vector2 _axes;
    private Vector2 _lastPosition;

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    /// <summary>Pressed at the end of the frame, or pressed and released within it (a quick tap is still seen).</summary>
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Stored for game code that asks; the engine follows one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>The live pointer state handed to callbacks.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The events drained at the start of the current frame, in the order they happened.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    /// <summary>Queues what the player did; safe to call between frames, in the order it happened.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (_queue) _queue.Add(e);
    }

    /// <summary>
    /// "Mouse X" and "Mouse Y": pointer movement this frame in screen pixels scaled by
    /// <see cref="AxisScale"/>, right and up positive. The jump to where a new press lands is not movement.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => _axes.X,
        "Mouse Y" => _axes.Y,
        _ => throw new ArgumentException($"Input axis '{name}' is not set up (known: \"Mouse X\", \"Mouse Y\")", nameof(name)),
    };

    public bool GetKeyDown(GameKey key) => _keyDown[(int)key];
    public bool GetKey(GameKey key) => _keyHeld[(int)key];
    public bool GetKeyUp(GameKey key) => _keyUp[(int)key];

    internal void BeginFrame()
    {
        _frame.Clear();
        lock (_queue)
        {
            _frame.AddRange(_queue);
            _queue.Clear();
        }

        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        PointerDown = false;
        PointerUp = false;
        var tapped = false;
        var moved = Vector2.Zero;
        var position = _lastPosition;
        var pressed = _pressed;
        for (var i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    position = e.Position;
                    PointerDown = true;
                    pressed = true;
                    break;
                case InputEventKind.PointerMove:
                    moved += e.Position - position;
                    position = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    moved += e.Position - position;
                    position = e.Position;
                    if (pressed) tapped = true;
                    PointerUp = true;
                    pressed = false;
                    break;
                case InputEventKind.KeyDown:
                    if (!_keyHeld[(int)e.Key]) _keyDown[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    if (_keyHeld[(int)e.Key]) _keyUp[(int)e.Key] = true;
                    _keyHeld[(int)e.Key] = false;
                    break;
            }
        }
        PointerHeld = pressed || (tapped && PointerDown);
        PointerPosition = position;
        _lastPosition = position;
        _axes = moved * AxisScale;
    }

    internal void DeliverPointerEvents()
    {
        for (var i = 0; i < _frame.Count; i++)
        {
            var e = _frame[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (_pressed) Release(e.Position);
                    Press(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    if (_pressed) Move(e.Position);
                    else _pointer.Position = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    if (_pressed) Release(e.Position);
                    break;
            }
        }
    }

    // ----- routing -----

    private void Press(Vector2 position)
    {
        _pressed = true;
        var p = _pointer;
        p.Position = position;
        p.PressPosition = position;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.DragTarget = null;
        p.WorldPosition = ToWorld(position);

        var hit = HitTest(position);
        p.PressHit = hit;
        p.PressTarget = PointerTraits.Bubble(hit, PointerHandling.Press | PointerHandling.Drag);
        p.EligibleForClick = p.PressTarget is not null;
        // The drag goes to the drag handler found at the press, if the pointer travels far enough.
        _dragCandidate = PointerTraits.Bubble(hit, PointerHandling.Drag);

        if (p.PressTarget is { } target) Send(target, Callback.Down);
        if (_dragCandidate is { } candidate) InitializePotentialDrag(candidate);
    }

    private void Move(Vector2 position)
    {
        var p = _pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        p.WorldPosition = ToWorld(position);
        if (!p.Dragging)
        {
            if (_dragCandidate is null || !IsLive(_dragCandidate)) return;
            if (Vector2.Distance(position, p.PressPosition) < DragThreshold) return;
            p.Dragging = true;
            p.DragTarget = _dragCandidate;
            p.EligibleForClick = false;
            if (p.PressTarget is { } pressed && !ReferenceEquals(pressed, p.DragTarget))
            {
                Send(pressed, Callback.Up);
                p.PressTarget = null;
            }
            Send(p.DragTarget, Callback.BeginDrag);
        }
        if (p.DragTarget is { } target) Send(target, Callback.Drag);
    }

    private void Release(Vector2 position)
    {
        _pressed = false;
        var p = _pointer;
        p.Delta = position - p.Position;
        p.Position = position;
        p.WorldPosition = ToWorld(position);
        if (p.PressTarget is { } pressed)
        {
            Send(pressed, Callback.Up);
            if (p.EligibleForClick && ReferenceEquals(PointerTraits.Bubble(HitTest(position), PointerHandling.Press | PointerHandling.Drag), pressed))
                Send(pressed, Callback.Click);
        }
        if (p.Dragging && p.DragTarget is { } dragTarget) Send(dragTarget, Callback.EndDrag);
        p.PressTarget = null;
        p.DragTarget = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        _dragCandidate = null;
    }

    private enum Callback : byte { Down, Up, Click, BeginDrag, Drag, EndDrag }

    private static bool IsLive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    private static readonly Action<IPointerHandler, PointerEventData> s_down = static (h, p) => h.OnPointerDown(p);
    private static readonly Action<IPointerHandler, PointerEventData> s_up = static (h, p) => h.OnPointerUp(p);
    private static readonly Action<IPointerHandler, PointerEventData> s_click = static (h, p) => h.OnPointerClick(p);
    private static readonly Action<IDragHandler, PointerEventData> s_beginDrag = static (h, p) => h.OnBeginDrag(p);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, p) => h.OnDrag(p);
    private static readonly Action<IDragHandler, PointerEventData> s_endDrag = static (h, p) => h.OnEndDrag(p);

    private void Send(SceneObject target, Callback callback)
    {
        if (!IsLive(target)) return;
        var faults = _runtime.Faults;
        switch (callback)
        {
            case Callback.Down: BehaviourCalls.Send(faults, target, nameof(IPointerHandler.OnPointerDown), _pointer, s_down); break;
            case Callback.Up: BehaviourCalls.Send(faults, target, nameof(IPointerHandler.OnPointerUp), _pointer, s_up); break;
            case Callback.Click: BehaviourCalls.Send(faults, target, nameof(IPointerHandler.OnPointerClick), _pointer, s_click); break;
            case Callback.BeginDrag: BehaviourCalls.Send(faults, target, nameof(IDragHandler.OnBeginDrag), _pointer, s_beginDrag); break;
            case Callback.Drag: BehaviourCalls.Send(faults, target, nameof(IDragHandler.OnDrag), _pointer, s_drag); break;
            case Callback.EndDrag: BehaviourCalls.Send(faults, target, nameof(IDragHandler.OnEndDrag), _pointer, s_endDrag); break;
        }
    }

    private void InitializePotentialDrag(SceneObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPotentialDragHandler handler || components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { handler.OnInitializePotentialDrag(_pointer); }
            catch (Exception e) { _runtime.Faults.Report(components[i], nameof(IPotentialDragHandler.OnInitializePotentialDrag), e); }
        }
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        if (_runtime.MainCamera is not { } camera) return screen;
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    // ----- hit testing -----

    /// <summary>
    /// The topmost object under a screen point that takes presses, or null. Walks the same draw
    /// order as the renderer and keeps the last hit, so what is drawn on top wins. The bars
    /// beside (or above and below) the picture show nothing and hit nothing, though tools
    /// waiting off the canvas lie there in a wide window.
    /// </summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        if (_runtime.MainCamera is not { } camera || !_runtime.Screen.Viewport.Contains(screen)) return null;
        var worldToScreen = camera.WorldToScreenMatrix();
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var world = new Vector2(w.X, w.Y);

        _clips.Clear();
        _traversal.Run(_runtime, worldToScreen, _clips);
        SceneObject? top = null;
        var entries = _traversal.Entries;
        for (var e = 0; e < entries.Length; e++)
        {
            ref readonly var entry = ref entries[e];
            if (!entry.BlocksRaycasts) continue;
            if (entry.ClipIndex >= 0 && !_clips[entry.ClipIndex].Contains(screen)) continue;
            if (Hits(entry.Object, worldToScreen, screen, world)) top = entry.Object;
        }
        return top;
    }

    private bool Hits(SceneObject obj, in Matrix3x2 worldToScreen, Vector2 screen, Vector2 world)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is not IPointerHitArea area) continue;
            try
            {
                if (area.IsHitEnabled && area.ContainsPointer(world, screen, worldToScreen)) return true;
            }
            catch (Exception ex) { _runtime.Faults.Report(c, nameof(IPointerHitArea.ContainsPointer), ex); }
        }
        return false;
    }
}
