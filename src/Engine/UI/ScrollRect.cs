/*
 * Moves a content object inside a viewport, driven by pointer drags and, once released, by its own
 * speed and spring. A drag records the pointer and content positions at its start, and each OnDrag
 * places the content from those two, not from the last step. LateUpdate measures the speed while
 * the drag lasts, if Inertia is on, and afterwards coasts or springs back with it. Both paths ask
 * EdgeOffset, which rests on TryBounds, how far the content lies outside, and both write through
 * SetContentPosition.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// A scroll view: dragging anywhere over it (cards and buttons inside included) moves
/// <see cref="Content"/> inside <see cref="Viewport"/>, which clips what is drawn and hit.
/// Positions and <see cref="Velocity"/> are in the content's parent's units (canvas units for
/// a list on the canvas). After a release the content coasts: velocity *= DecelerationRate^dt.
/// Pulled past an edge it stretches with resistance and springs back (Elastic), stops at the
/// edge (Clamped) or goes anywhere (Unrestricted). Without a viewport the scroll view's own
/// object is the viewport. All motion uses real time, so lists scroll in a paused game.
/// </summary>
public sealed class ScrollRect : Behaviour, IPotentialDragHandler, IClipArea, IDragHandler
{
    /// <summary>
    /// Units per second. Exponential decay never reaches zero by itself, so Coast snaps any slower
    /// speed to 0 and the list comes to rest.
    /// </summary>
    private const float StopSpeed = 1f;

    public SceneObject? Content;
    public SceneObject? Viewport;

    SceneObject IClipArea.ClipObject => Viewport.IsAlive() ? Viewport : SceneObject;
    /// <summary>
    /// A switched-off axis ignores dragging, coasting and springing back; the normalized position
    /// setters still move it, through force.
    /// </summary>
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement MovementType = ScrollMovement.Elastic;
    /// <summary>Seconds the spring-back takes, roughly.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>
    /// The share of speed left after one second: at 0.135, 1000 units per second falls to 135,
    /// whatever the frame rate.
    /// </summary>
    public float DecelerationRate = 0.135f;

    [RuntimeState] private Vector2 _velocity;
    [RuntimeState] private bool _dragging;
    [RuntimeState] private Vector2 _pointerStart;
    [RuntimeState] private Vector2 _contentStart;
    [RuntimeState] private Vector2 _previousPosition;
    /// <summary>
    /// False until one LateUpdate has run since enabling, so no speed is measured against a stale
    /// position.
    /// </summary>
    [RuntimeState] private bool _hasPrevious;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>
    /// Stops coasting only: content stretched past an elastic edge still has an offset, so it
    /// springs back from rest.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0 = left / bottom edge of the content at the viewport's edge, 1 = right / top.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryBounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.X, view.Width, content.X, content.Width), Normalized(view.Y, view.Height, content.Y, content.Height));
        }
        // Moves both axes, even switched-off ones, and clears the speed so that coasting doesn't
        // carry the content off the requested place.
        set
        {
            if (Content is null || !TryBounds(out var view, out var content)) return;
            var pos = ContentPosition;
            pos.X += Denormalized(value.X, view.X, view.Width, content.X, content.Width);
            pos.Y += Denormalized(value.Y, view.Y, view.Height, content.Y, content.Height);
            SetContentPosition(pos, force: true);
            _velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// The setter reads the other axis and writes it back, which leaves it in place if it has room
    /// to scroll; without room it is set flush with the viewport.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    /// <summary>
    /// With the viewport at 0 to 100 and content at -50 to 250, room is 200 and the result 50 / 200
    /// = 0.25. Content with no room would divide by zero, so it reports just 0 or 1.
    /// </summary>
    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        var room = contentSize - viewSize;
        if (MathF.Abs(room) < 1e-4f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / room;
    }

    private static float Denormalized(float value, float viewMin, float viewSize, float contentMin, float contentSize)
    {
        var wantedMin = viewMin - value * (contentSize - viewSize);
        return wantedMin - contentMin;
    }

    private Vector2 ContentPosition => Content is null ? Vector2.Zero : new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y);

    private void SetContentPosition(Vector2 pos, bool force = false)
    {
        if (Content is null) return;
        var old = Content.LocalPosition;
        var x = Horizontal || force ? pos.X : old.X;
        var y = Vertical || force ? pos.Y : old.Y;
        if (x != old.X || y != old.Y) Content.LocalPosition = new Vector3(x, y, old.Z);
    }

    // ----- pointer -----

    public void OnInitializePotentialDrag(PointerEventData pointer) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData pointer)
    {
        if (Content is null || !PointerInContentSpace(pointer.Position, out _pointerStart)) return;
        _contentStart = ContentPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!_dragging || !PointerInContentSpace(pointer.Position, out var local)) return;
        // Measured from the start of the drag, so resistance and clamping don't add up and the
        // grabbed point returns under the finger once back inside.
        var position = _contentStart + (local - _pointerStart);
        if (!Horizontal) position.X = ContentPosition.X;
        if (!Vertical) position.Y = ContentPosition.Y;
        if (MovementType != ScrollMovement.Unrestricted && TryBounds(out var view, out _))
        {
            var offset = EdgeOffset(position - ContentPosition);
            position += offset;
            if (MovementType == ScrollMovement.Elastic)
            {
                // Adding offset has put the content exactly on the edge; this gives part of the
                // overshoot back. Pulled 100 past the edge of a 400 viewport, the content ends
                // about 48 past it.
                if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
                if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The speed gathered in LateUpdate is left alone and becomes the coasting speed.
    /// </summary>
    public void OnEndDrag(PointerEventData pointer) => _dragging = false;

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    // ----- motion -----

    protected internal override void LateUpdate()
    {
        if (Content is null || Runtime is not { } rt) return;
        var dt = rt.Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;

        var offset = EdgeOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = ContentPosition;
            position.X = Coast(position.X, offset.X, ref _velocity.X, dt);
            position.Y = Coast(position.Y, offset.Y, ref _velocity.Y, dt);
            if (MovementType == ScrollMovement.Clamped) position += EdgeOffset(position - ContentPosition);
            SetContentPosition(position);
        }

        var now = ContentPosition;
        if (_dragging && Inertia && _hasPrevious)
        {
            var measured = (now - _previousPosition) / dt;
            // Blends over several frames so that one jerky frame before release doesn't decide the
            // throw: at 60 frames per second a sixth of the new value enters, at 0.1 s or longer
            // all of it.
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        _previousPosition = now;
        _hasPrevious = true;
    }

    /// <summary>
    /// The spring is tried first, so it works with Inertia off and takes over the speed at which
    /// the content ran past the edge.
    /// </summary>
    private float Coast(float position, float offset, ref float velocity, float dt)
    {
        if (MovementType == ScrollMovement.Elastic && offset != 0)
        {
            var next = SmoothDamp(position, position + offset, ref velocity, MathF.Max(0.01f, Elasticity), dt);
            if (MathF.Abs(velocity) < StopSpeed) velocity = 0;
            return next;
        }
        if (!Inertia)
        {
            velocity = 0;
            return position;
        }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < StopSpeed) velocity = 0;
        return position + velocity * dt;
    }

    /// <summary>Critically damped approach to a target (the spring-back of an overscrolled list).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x. For positive x it stays between 0 and 1, so a long frame damps the
        // motion harder instead of making it grow.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step reached or passed the target, from either side; landing on it exactly
        // ends the spring instead of letting it swing across.
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }

    private static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);

    // ----- geometry, all in the content's parent's local units -----

    /// <summary>How far the content, moved by <paramref name="delta"/>, must shift back to sit inside the viewport.</summary>
    private Vector2 EdgeOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !TryBounds(out var view, out var content)) return Vector2.Zero;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(view.X, view.XMax, content.X + delta.X, content.XMax + delta.X);
        if (Vertical) offset.Y = AxisOffset(view.Y, view.YMax, content.Y + delta.Y, content.YMax + delta.Y);
        return offset;
    }

    /// <summary>
    /// For a viewport at 0 to 100, content at 20 to 320 gives -20 and content at -230 to 70 gives
    /// 30. TryBounds pads content to at least the viewport's size, so both gaps can't be open at
    /// once.
    /// </summary>
    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0;
    }

    /// <summary>
    /// The viewport's rect and the content's rect in the content's parent's units. Content smaller
    /// than the viewport is treated as viewport-sized around its pivot, so it rests where it was laid out.
    /// </summary>
    private bool TryBounds(out RectF view, out RectF content)
    {
        view = content = default;
        if (Content is null || Content.GetComponent<RectTransform>() is not { } contentRect) return false;
        var viewport = Viewport.IsAlive() ? Viewport : SceneObject;
        if (viewport.GetComponent<RectTransform>() is not { } viewRect) return false;

        var toParent = Matrix3x2.Identity;
        // Fails when the parent's matrix has no inverse, as at zero scale; the callers then treat
        // the list as having no edges.
        if (Content.Parent is { } parent && !Matrix3x2.Invert(ScreenSpace.World2D(parent.WorldMatrix), out toParent)) return false;
        view = ScreenSpace.Bounds(viewRect.Rect, ScreenSpace.World2D(viewport.WorldMatrix) * toParent);

        var scale = Content.LocalScale;
        var pos = ContentPosition;
        var r = contentRect.Rect;
        var min = pos + new Vector2(r.X * scale.X, r.Y * scale.Y);
        var size = new Vector2(r.Width * scale.X, r.Height * scale.Y);
        if (size.X < view.Width)
        {
            var extra = view.Width - size.X;
            // The pivot decides which side gets the padding: with 300 spare, pivot 0.5 adds 150 on
            // both sides, pivot 0 adds it all on the high side.
            min.X -= extra * contentRect.Pivot.X;
            size.X = view.Width;
        }
        if (size.Y < view.Height)
        {
            var extra = view.Height - size.Y;
            min.Y -= extra * contentRect.Pivot.Y;
            size.Y = view.Height;
        }
        content = new RectF(min.X, min.Y, size.X, size.Y);
        return true;
    }

    /// <summary>
    /// Uses the parent's space because the content itself moves during the drag and distances
    /// measured in its own space would shift with it.
    /// </summary>
    private bool PointerInContentSpace(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (Content is null || Runtime?.MainCamera is not { } camera) return false;
        var cam = camera.WorldToScreenMatrix();
        if (Content.Parent is null)
        {
            if (!Matrix3x2.Invert(cam, out var inverse)) return false;
            local = Vector2.Transform(screen, inverse);
            return true;
        }
        return ScreenSpace.TryScreenToLocal(Content.Parent, cam, screen, out local);
    }
}
