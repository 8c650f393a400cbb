using System.Collections.Concurrent;
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

[Flags]
internal enum PointerHandling : byte
{
    None = 0,
    Press = 1,
    Drag = 2,
}

/// <summary>
/// Which pointer callbacks a behaviour type overrides, found once per type. An object
/// "handles" the pointer when one of its live behaviours overrides any of them; that is
/// where presses and drags bubble to.
/// </summary>
internal static class PointerTraits
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, PointerHandling> s_cache = new();
    private static readonly Type[] s_pointerArgs = { typeof(PointerEventData) };

    public static PointerHandling Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var kind = PointerHandling.None;
        if (Overrides(t, nameof(Behaviour.OnPointerDown)) || Overrides(t, nameof(Behaviour.OnPointerUp)) || Overrides(t, nameof(Behaviour.OnPointerClick)))
            kind |= PointerHandling.Press;
        if (Overrides(t, nameof(Behaviour.OnBeginDrag)) || Overrides(t, nameof(Behaviour.OnDrag)) || Overrides(t, nameof(Behaviour.OnEndDrag)))
            kind |= PointerHandling.Drag;
        return kind;
    });

    /// <summary>True when a live behaviour on the object handles any of the given callbacks.</summary>
    public static bool Handles(SceneObject obj, PointerHandling wanted)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && (Of(b.GetType()) & wanted) != 0) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor that handles the given callbacks.</summary>
    public static SceneObject? Bubble(SceneObject? from, PointerHandling wanted)
    {
        for (var o = from; o is not null; o = o.Parent)
            if (!o.IsDestroyed && Handles(o, wanted)) return o;
        return null;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, Flags, s_pointerArgs);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
