using System.Numerics;
using System.Runtime.InteropServices;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Physics;

/// <summary>
/// Overlap detection between trigger areas, once per fixed step, and the point
/// queries the input layer uses for hit testing.
///
/// Each step: the world shapes of all live areas are computed, sorted by their left
/// edge and swept along x (broad phase), touching pairs are confirmed exactly
/// (separating axes for boxes), and the result is compared with the contacts of the
/// previous step. Ended contacts are reported first (OnTriggerExit2D), then new ones
/// (OnTriggerEnter2D) and continuing ones (OnTriggerStay2D), to every active, enabled
/// behaviour on both objects; each side is handed the other side's area.
///
/// An area that is disabled, or whose object is deactivated or destroyed, leaves at
/// once but its overlaps are ended at the next step, never from inside OnDisable:
/// that keeps every trigger callback at this one point of the frame, out of the
/// activation and destruction machinery. The other side then hears Exit (a destroyed
/// area is handed over as it was: it reads as missing, its name still reads); the
/// area's own object hears it too if it is still active. Switching an area off and on
/// again between two steps still ends the contact and starts a new one.
///
/// Nothing is allocated per step once the lists have grown to the scene's size.
/// </summary>
public sealed class Physics2D
{
    private readonly Runtime _runtime;
    private readonly LiveList<Collider2D> _areas = new(static a => a.IsRegistered && !a.IsDestroyed, static a => a.Listed, static (a, listed) => a.Listed = listed);
    private readonly Dictionary<PairKey, Contact> _contacts = new();
    private readonly List<PairKey> _ended = new();
    private readonly List<TriggerEvent> _exits = new();
    private readonly List<TriggerEvent> _events = new();
    private Collider2D[] _live = new Collider2D[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private float[] _sortKeys = new float[64];
    private int[] _order = new int[64];
    private int _step;

    internal Physics2D(Runtime runtime) => _runtime = runtime;

    /// <summary>Areas taking part now (enabled, on active objects).</summary>
    public int AreaCount => _areas.LiveCount;

    /// <summary>Overlapping pairs as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live areas containing the world point, in registration order.</summary>
    public int OverlapPoint(Vector2 world, List<Collider2D> results)
    {
        results.Clear();
        for (var i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (a.IsRegistered && !a.IsDestroyed && a.ComputeWorldShape().Contains(world)) results.Add(a);
        }
        return results.Count;
    }

    internal void Register(Collider2D area)
    {
        area.RegisteredWith = this;
        _areas.Add(area);
    }

    internal void Unregister(Collider2D area)
    {
        if (area.RegisteredWith is null) return;
        area.RegisteredWith = null;
        area.Epoch++;
    }

    internal void Step()
    {
        _step++;
        var n = GatherShapes();
        FindPairs(n);
        FindEnded();
        Dispatch();
    }

    /// <summary>Drops areas that left; run at the end of the frame, never while a step iterates.</summary>
    internal void Sweep() => _areas.Sweep();

    private int GatherShapes()
    {
        if (_live.Length < _areas.Count)
        {
            var size = Math.Max(_areas.Count, _live.Length * 2);
            Array.Resize(ref _live, size);
            Array.Resize(ref _shapes, size);
            Array.Resize(ref _sortKeys, size);
            Array.Resize(ref _order, size);
        }
        var n = 0;
        for (var i = 0; i < _areas.Count; i++)
        {
            var a = _areas[i];
            if (!a.IsRegistered || a.IsDestroyed) continue;
            _live[n] = a;
            _shapes[n] = a.ComputeWorldShape();
            _sortKeys[n] = _shapes[n].MinX;
            _order[n] = n;
            n++;
        }
        Array.Sort(_sortKeys, _order, 0, n);
        return n;
    }

    private void FindPairs(int n)
    {
        _events.Clear();
        _exits.Clear();
        for (var i = 0; i < n; i++)
        {
            var ia = _order[i];
            ref readonly var sa = ref _shapes[ia];
            for (var j = i + 1; j < n; j++)
            {
                var ib = _order[j];
                ref readonly var sb = ref _shapes[ib];
                if (sb.MinX > sa.MaxX) break;
                if (sb.MinY > sa.MaxY || sa.MinY > sb.MaxY) continue;
                var a = _live[ia];
                var b = _live[ib];
                if (ReferenceEquals(a.SceneObject, b.SceneObject) || !(a.IsTrigger || b.IsTrigger)) continue;
                if (!WorldShape.Overlaps(sa, sb)) continue;
                Touching(a, b);
            }
        }
    }

    private void Touching(Collider2D x, Collider2D y)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, new PairKey(a.InstanceId, b.InstanceId), out var existed);
        if (existed && contact.EpochA == a.Epoch && contact.EpochB == b.Epoch)
        {
            contact.Step = _step;
            _events.Add(new TriggerEvent(TriggerPhase.Stay, a, b, a.Epoch, b.Epoch));
            return;
        }
        // A contact from before one side left and came back: it ended, and this is a new one.
        if (existed) _exits.Add(new TriggerEvent(TriggerPhase.Exit, contact.A, contact.B, contact.EpochA, contact.EpochB));
        contact = new Contact(a, b, a.Epoch, b.Epoch, _step);
        _events.Add(new TriggerEvent(TriggerPhase.Enter, a, b, a.Epoch, b.Epoch));
    }

    private void FindEnded()
    {
        _ended.Clear();
        foreach (var (key, contact) in _contacts)
        {
            if (contact.Step == _step) continue;
            _ended.Add(key);
            _exits.Add(new TriggerEvent(TriggerPhase.Exit, contact.A, contact.B, contact.EpochA, contact.EpochB));
        }
        for (var i = 0; i < _ended.Count; i++) _contacts.Remove(_ended[i]);
    }

    private void Dispatch()
    {
        // Callbacks may switch areas off, destroy objects or add areas. The event lists are
        // this step's snapshot; an area that left meanwhile gets no Enter or Stay from it
        // (its Exit comes with the next step).
        for (var i = 0; i < _exits.Count; i++)
        {
            var e = _exits[i];
            Deliver(e.A.SceneObject, e.B, TriggerPhase.Exit);
            Deliver(e.B.SceneObject, e.A, TriggerPhase.Exit);
        }
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!StillLive(e))
            {
                // Nobody heard this Enter, so nobody must hear an Exit for it either.
                if (e.Phase == TriggerPhase.Enter) _contacts.Remove(new PairKey(e.A.InstanceId, e.B.InstanceId));
                continue;
            }
            Deliver(e.A.SceneObject, e.B, e.Phase);
            Deliver(e.B.SceneObject, e.A, e.Phase);
        }
    }

    private static bool StillLive(in TriggerEvent e) =>
        e.A.IsRegistered && e.B.IsRegistered && e.A.Epoch == e.EpochA && e.B.Epoch == e.EpochB;

    private static readonly Action<ITriggerHandler2D, Collider2D> s_enter = static (h, other) => h.OnTriggerEnter2D(other);
    private static readonly Action<ITriggerHandler2D, Collider2D> s_stay = static (h, other) => h.OnTriggerStay2D(other);
    private static readonly Action<ITriggerHandler2D, Collider2D> s_exit = static (h, other) => h.OnTriggerExit2D(other);

    private void Deliver(SceneObject obj, Collider2D other, TriggerPhase phase)
    {
        if (obj is null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        switch (phase)
        {
            case TriggerPhase.Enter: BehaviourCalls.Send(_runtime.Faults, obj, nameof(ITriggerHandler2D.OnTriggerEnter2D), other, s_enter); break;
            case TriggerPhase.Stay: BehaviourCalls.Send(_runtime.Faults, obj, nameof(ITriggerHandler2D.OnTriggerStay2D), other, s_stay); break;
            default: BehaviourCalls.Send(_runtime.Faults, obj, nameof(ITriggerHandler2D.OnTriggerExit2D), other, s_exit); break;
        }
    }

    private enum TriggerPhase : byte { Enter, Stay, Exit }

    /// <summary>Two areas by instance id, the lower first.</summary>
    private readonly record struct PairKey(int Low, int High);

    private record struct Contact(Collider2D A, Collider2D B, int EpochA, int EpochB, int Step);

    private readonly record struct TriggerEvent(TriggerPhase Phase, Collider2D A, Collider2D B, int EpochA, int EpochB);
}
