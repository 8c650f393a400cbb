/*
 * Drives behaviours from Awake to OnDestroy and runs their per-frame callbacks. Activation leads
 * through ActivateComponent to EnableBehaviour, which lists the behaviour for its passes and
 * queues its Start; disabling only clears its live bits. RunPendingStarts has to come before the
 * update passes, because they skip a behaviour that has not started. State lives in flags on the
 * behaviour itself, set before the matching callback runs, so a callback that re-enters this class
 * sees the new state.
 */
namespace SmileClinic.Engine.Core;

/// <summary>
/// Creation, activation, start, the per-frame lists and destruction of components.
/// The frame loop (Hosting's FrameLoop) calls into it at fixed points.
///
/// Per-frame lists are only appended to while callbacks run; an entry that leaves
/// is marked and swept at the end of the frame, so callbacks may enable, disable,
/// add and destroy freely without disturbing the loop in progress.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly FrameList _update = new(CallbackKind.Update);
    private readonly FrameList _fixedUpdate = new(CallbackKind.FixedUpdate);
    private readonly FrameList _lateUpdate = new(CallbackKind.LateUpdate);
    /// <summary>
    /// A behaviour stays here even if it is disabled before its turn; RunPendingStarts decides then
    /// whether it may start.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int UpdateCount => _update.LiveCount;

    // ----- activation -----

    public void OnObjectActivated(SceneObject obj)
    {
        // Count and the active state are read again on each step, because an Awake or OnEnable may
        // add components or deactivate the object. Visiting a component twice is harmless, as its
        // flags stop a repeat.
        var components = obj.Components;
        for (var i = 0; i < components.Count && obj.ActiveInHierarchy; i++)
            ActivateComponent(components[i], obj);
    }

    public void OnComponentAdded(Component component) => ActivateComponent(component, component.SceneObject);

    private void ActivateComponent(Component component, SceneObject obj)
    {
        if (component.IsDestroyed) return;
        if (component is not Behaviour b)
        {
            component.Awakened = true;
            return;
        }
        // Awake does not depend on Enabled: a disabled behaviour gets it here, and OnEnable waits
        // until it is switched on.
        if (!b.Awakened)
        {
            b.Awakened = true;
            Call(b, nameof(Behaviour.Awake), static x => x.Awake());
        }
        // Tested after Awake, which may have disabled or destroyed the behaviour, deactivated the
        // object, or already caused OnEnable by toggling Enabled.
        if (b.Enabled && obj.ActiveInHierarchy && !b.Enabled_Called && !b.IsDestroyed) EnableBehaviour(b);
    }

    public void OnObjectDeactivated(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour { Enabled_Called: true } b) DisableBehaviour(b);
        // Stops sequences only after the OnDisable calls; delayed calls are not cancelled here.
        _runtime.Sequences?.StopAllOn(obj);
    }

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        var obj = b.SceneObject;
        // On an inactive object only the flag changes; OnObjectActivated acts on it later.
        if (obj is null || !obj.ActiveInHierarchy) return;
        if (b.Enabled && !b.Enabled_Called)
        {
            // A sibling's Awake can enable a behaviour that has not had its own yet; this route
            // keeps Awake ahead of OnEnable.
            if (!b.Awakened) ActivateComponent(b, obj);
            else EnableBehaviour(b);
        }
        else if (!b.Enabled && b.Enabled_Called) DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.Enabled_Called = true;
        Register(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
        // Comes last so that an OnEnable which disables its own behaviour finds the registration
        // in place and DisableBehaviour can undo it.
        Call(b, nameof(Behaviour.OnEnable), static x => x.OnEnable());
    }

    private void DisableBehaviour(Behaviour b)
    {
        b.Enabled_Called = false;
        Unregister(b);
        Call(b, nameof(Behaviour.OnDisable), static x => x.OnDisable());
    }

    private void Register(Behaviour b)
    {
        var kinds = CallbackTraits.Of(b.GetType());
        if ((kinds & CallbackKind.Update) != 0) _update.Add(b);
        if ((kinds & CallbackKind.FixedUpdate) != 0) _fixedUpdate.Add(b);
        if ((kinds & CallbackKind.LateUpdate) != 0) _lateUpdate.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        // Clears the bits for all three passes at once. The entries keep their places until Sweep,
        // so enabling again before then revives them without a second entry.
        b.LiveMask = CallbackKind.None;
    }

    // ----- the per-frame passes -----

    /// <summary>Start runs once, before a behaviour's first update, and only while it is active and enabled.</summary>
    public void RunPendingStarts()
    {
        // Starts may activate more objects; those join this same loop.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the check, so a behaviour skipped here as inactive is queued again
            // the next time it is enabled.
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // gets its updates.
            b.Started = true;
            Call(b, nameof(Behaviour.Start), static x => x.Start());
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => _fixedUpdate.Run(this, nameof(Behaviour.FixedUpdate), static x => x.FixedUpdate());
    public void RunUpdate() => _update.Run(this, nameof(Behaviour.Update), static x => x.Update());
    public void RunLateUpdate() => _lateUpdate.Run(this, nameof(Behaviour.LateUpdate), static x => x.LateUpdate());

    /// <summary>
    /// Must stay outside the passes: Run indexes up to a count taken at its start, which a
    /// shrinking list would overrun.
    /// </summary>
    public void Sweep()
    {
        _update.Sweep();
        _fixedUpdate.Sweep();
        _lateUpdate.Sweep();
    }

    public void Call(Behaviour b, string name, Action<Behaviour> callback)
    {
        try { callback(b); }
        catch (Exception e) { _runtime.Faults.Report(b, name, e); }
    }

    // ----- destruction -----

    public void QueueDestroy(EngineObject target)
    {
        switch (target)
        {
            // The queued mark keeps a target from being listed twice.
            case SceneObject o when !o.IsDestroyed && !o.DestroyQueued:
                o.DestroyQueued = true;
                _destroyQueue.Add(o);
                break;
            case Component c when !c.IsDestroyed && !c.DestroyQueued:
                c.DestroyQueued = true;
                _destroyQueue.Add(c);
                break;
        }
    }

    public void ApplyDestroys()
    {
        // Destroy callbacks may queue more destroys; they are applied in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        // An object queued after its parent is already destroyed when its turn comes, and stops
        // here.
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) obj.ForceInactiveForDestroy();
        DestroySubtree(obj);
        obj.DetachForDestroy();
    }

    private void DestroySubtree(SceneObject obj)
    {
        // Children go before their parent's components. Both loops walk copies, since callbacks
        // may change the real lists, and the object is marked destroyed only after its components'
        // callbacks.
        foreach (var child in obj.Children.ToArray()) DestroySubtree(child);
        foreach (var c in obj.Components.ToArray()) DestroyComponentCallbacks(c);
        obj.IsDestroyed = true;
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour { Enabled_Called: true } b) DisableBehaviour(b);
        DestroyComponentCallbacks(c);
        c.SceneObject?.DetachComponent(c);
    }

    /// <summary>
    /// Shared by single-component and whole-object destruction. OnDisable comes first, then
    /// sequences and delayed calls are dropped, then OnDestroy runs if Awake did. IsDestroyed is
    /// set last, so the handle does not yet compare equal to null inside those callbacks.
    /// </summary>
    private void DestroyComponentCallbacks(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.Enabled_Called) DisableBehaviour(b);
            _runtime.Sequences?.StopAll(b);
            _runtime.Sequences?.CancelInvoke(b, null);
            if (b.Awakened) Call(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
    }

    /// <summary>One entry per behaviour that overrides a given callback.</summary>
    private sealed class FrameList
    {
        private readonly LiveList<Behaviour> _items;
        private readonly CallbackKind _kind;

        public FrameList(CallbackKind kind)
        {
            _kind = kind;
            // Each list touches only its own bit, so one behaviour can be in several: listed for
            // Update (1) and LateUpdate (4) its mask is 5, and leaving the Update list makes it 4.
            _items = new LiveList<Behaviour>(
                b => (b.LiveMask & kind) != 0,
                b => (b.ListedMask & kind) != 0,
                (b, listed) => b.ListedMask = listed ? b.ListedMask | kind : b.ListedMask & ~kind);
        }

        public int LiveCount => _items.LiveCount;

        public void Add(Behaviour b)
        {
            // Set before listing, because Add returns early for an entry that is still listed.
            b.LiveMask |= _kind;
            _items.Add(b);
        }

        public void Run(Lifecycle owner, string name, Action<Behaviour> callback)
        {
            // Behaviours added during this pass wait for the next frame.
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _items[i];
                // Checked per entry, as an earlier callback in this pass may have disabled this
                // one. Behaviours enabled since the last RunPendingStarts wait here too.
                if ((b.LiveMask & _kind) == 0 || !b.Started) continue;
                owner.Call(b, name, callback);
            }
        }

        public void Sweep() => _items.Sweep();
    }
}
