using System.Collections.Concurrent;
using System.Reflection;

namespace SmileClinic.Engine.Core;

/// <summary>
/// Finds methods by name for the things content binds by name: button clicks,
/// animation events, delayed calls and sequences started by name. Looked up once
/// per type and name; never on a per-frame path.
/// </summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_methods = new();

    public static MethodInfo[] Find(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            var found = new List<MethodInfo>();
            for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                        found.Add(m);
            return found.ToArray();
        });

    /// <summary>Picks the overload that fits the argument: with no argument the parameterless one, else one the argument converts to.</summary>
    public static MethodInfo? Pick(Type type, string name, object? argument, out object?[] args)
    {
        args = Array.Empty<object?>();
        MethodInfo? parameterless = null;
        MethodInfo? takesNull = null;
        foreach (var m in Find(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { parameterless = m; continue; }
            var p = ps[0].ParameterType;
            if (argument is null)
            {
                if (!p.IsValueType || Nullable.GetUnderlyingType(p) is not null) takesNull ??= m;
                continue;
            }
            if (TryConvert(argument, p, out var converted)) { args = new[] { converted }; return m; }
        }
        if (parameterless is not null) return parameterless;
        if (takesNull is not null) { args = new object?[] { null }; return takesNull; }
        return null;
    }

    private static bool TryConvert(object value, Type target, out object? converted)
    {
        converted = null;
        if (target.IsInstanceOfType(value)) { converted = value; return true; }
        try
        {
            if (target == typeof(string)) { converted = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture); return true; }
            if (target.IsPrimitive && value is IConvertible) { converted = Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture); return true; }
        }
        catch (FormatException) { }
        catch (InvalidCastException) { }
        catch (OverflowException) { }
        return false;
    }
}
