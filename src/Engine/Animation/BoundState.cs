/*
 * Connects a clip's curves and events to live scene objects and components. An animator calls
 * Enter each time the state starts; Enter either rewinds the existing bindings or has Resolve look
 * them up again. Resolve fills Curves and Events by index, so entry i belongs to curve or event i
 * of the clip. The arrays hold no usable bindings until the first Enter.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// A controller state as one animator sees it: its name with the placeholder filled in,
/// and its curve targets and event receivers, resolved when the state is first entered
/// and reused on later entries while they stay valid.
/// </summary>
internal sealed class BoundState
{
    private bool _resolved;
    private int _componentCount;
    /// <summary>
    /// Set after the first Resolve, so later lookups stay silent and a missing target is logged
    /// once per state, not on each entry.
    /// </summary>
    private bool _warned;

    public BoundState(string name, string clipName, AnimatorState source)
    {
        Name = name;
        ClipName = clipName;
        Clip = source.Clip;
        Speed = source.Speed;
        Curves = new CurveBinding[Clip.Curves.Count];
        Events = new EventReceiver[Clip.Events.Count][];
    }

    public string Name { get; }
    public string ClipName { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; }
    public CurveBinding[] Curves { get; }
    public EventReceiver[][] Events { get; }

    /// <summary>Called on every entry; cheap when nothing moved, a fresh lookup when a target went away or components changed.</summary>
    public void Enter(Animator animator)
    {
        var self = animator.SceneObject;
        // The cached bindings are kept only if they exist, the object's component count is
        // unchanged and no curve binding reports itself stale. The count matters because event
        // receivers come from the object's own components, which AnyStale does not look at.
        if (_resolved && self.Components.Count == _componentCount && !AnyStale()) ResetCursors();
        else Resolve(animator, self);
    }

    private bool AnyStale()
    {
        foreach (ref var c in Curves.AsSpan())
            if (c.IsStale) return true;
        return false;
    }

    private void ResetCursors()
    {
        // Iterates by ref so the resets land in the array's own elements. LastKey returns to -1,
        // the value Resolve also starts with, so a re-entered state does not carry on from where
        // it last stopped.
        foreach (ref var c in Curves.AsSpan())
        {
            c.Cursor = 0;
            c.LastKey = -1;
        }
    }

    private void Resolve(Animator animator, SceneObject self)
    {
        _resolved = true;
        _componentCount = self.Components.Count;
        var log = animator.Runtime?.Log;
        for (var i = 0; i < Curves.Length; i++)
        {
            var curve = Clip.Curves[i];
            // The path is filled with the object's name at the time of this lookup. An empty path
            // means the animated object itself; any other is looked up through FindChild.
            var path = curve.Path.Replace(AnimatorController.NamePlaceholder, self.Name, StringComparison.Ordinal);
            var target = path.Length == 0 ? self : self.FindChild(path);
            // The binding is stored even when its target or component is missing; the gaps stay
            // null and are only reported below.
            Curves[i] = new CurveBinding
            {
                Target = target,
                Color = target?.GetComponent<IColorTarget>(),
                Sprite = target?.GetComponent<ISpriteTarget>(),
                Group = target?.GetComponent<IGroupAlphaTarget>(),
                Behaviour = curve.ComponentType is null || target is null ? null : FindBehaviour(target, curve.ComponentType),
                LastKey = -1,
            };
            // Only the warning is skipped from here on; the binding above has already been
            // renewed.
            if (_warned) continue;
            // The missing target must be tested first, because the later arms read target.Path.
            // Properties without an arm, such as positions, need nothing beyond the target.
            var missing = target is null ? $"no child '{path}'"
                : curve.Property.IsColor() && Curves[i].Color is null ? $"'{target.Path}' has nothing with a colour"
                : curve.Property == AnimatedProperty.Sprite && Curves[i].Sprite is null ? $"'{target.Path}' has nothing with a sprite"
                : curve.Property == AnimatedProperty.GroupAlpha && Curves[i].Group is null ? $"'{target.Path}' has no CanvasGroup"
                : curve.Property == AnimatedProperty.Enabled && Curves[i].Behaviour is null ? $"'{target.Path}' has no {curve.ComponentType}"
                : null;
            if (missing is not null) log?.Warning($"Animator on '{self.Path}': clip '{ClipName}' animates {curve.Property} but {missing}");
        }

        // Events are offered only to behaviours on the animated object, not to those on its
        // children.
        var behaviours = self.GetComponents<Behaviour>();
        for (var i = 0; i < Events.Length; i++)
        {
            var e = Clip.Events[i];
            var receivers = new List<EventReceiver>();
            foreach (var b in behaviours)
            {
                // A behaviour with no fitting method is passed over. Several may fit the same
                // event, and then each becomes a receiver.
                var method = MethodCache.Pick(b.GetType(), e.MethodName, e.Argument, out var args);
                if (method is not null) receivers.Add(new EventReceiver(b, method, args));
            }
            Events[i] = receivers.ToArray();
            if (receivers.Count == 0 && !_warned)
                log?.Warning($"Animator on '{self.Path}': event '{e.MethodName}' of clip '{ClipName}' has no receiver");
        }
        // Set last, so the first lookup can report its curves and its events alike.
        _warned = true;
    }

    /// <summary>
    /// Compares the plain type name, without namespace, against the behaviour's class and its bases
    /// below Behaviour. A curve naming a base class therefore also finds a derived component; the
    /// first match in component order wins.
    /// </summary>
    private static Behaviour? FindBehaviour(SceneObject target, string typeName)
    {
        foreach (var c in target.Components)
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            for (var t = b.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
                if (t.Name == typeName) return b;
        }
        return null;
    }
}
