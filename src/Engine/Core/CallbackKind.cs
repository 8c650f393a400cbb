/*
 * Finds by reflection which per-frame callbacks a behaviour type overrides and caches the flags
 * per type, so Lifecycle lists an instance only in the passes it needs.
 */
namespace SmileClinic.Engine.Core;

/// <summary>Which engine callbacks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum CallbackKind : byte
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class CallbackTraits
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackKind> s_cache = new();

    public static CallbackKind Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var kind = CallbackKind.None;
        if (Overrides(t, nameof(Behaviour.Update))) kind |= CallbackKind.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) kind |= CallbackKind.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) kind |= CallbackKind.LateUpdate;
        return kind;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod returns the most derived match, so an override inherited from an intermediate
        // base class counts too; only the empty version on Behaviour itself does not.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
