using System.Collections.Concurrent;
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>
/// A field or settable property that a data file can name. Game components use
/// lower-camel public fields ("isHoldingItem"), engine components PascalCase
/// fields or properties ("Sprite"). A file writes the declared name and only that,
/// so one field has one spelling across the content; <see cref="SpeltLike"/> finds
/// the member a wrong spelling meant, for the error.
/// </summary>
internal sealed class DataMember
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, DataMember>> s_members = new();

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private DataMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsRuntimeState = field.IsDefined(typeof(RuntimeStateAttribute), true);
        IsReadOnly = field.IsInitOnly || field.IsLiteral;
    }

    private DataMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }
    public bool IsRuntimeState { get; }
    public bool IsReadOnly { get; }

    /// <summary>The current value, or null when there is no public getter or it fails (the value is then simply not compared).</summary>
    public object? GetValue(object target)
    {
        if (_field is not null) return _field.GetValue(target);
        if (_property!.GetMethod is not { IsPublic: true } get) return null;
        try { return get.Invoke(target, null); }
        catch (TargetInvocationException) { return null; }
    }

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static DataMember? Find(Type type, string name) => s_members.GetOrAdd(type, Collect).GetValueOrDefault(name);

    /// <summary>The member whose name differs from <paramref name="name"/> only in letter case.</summary>
    public static DataMember? SpeltLike(Type type, string name)
    {
        foreach (var member in s_members.GetOrAdd(type, Collect).Values)
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase)) return member;
        return null;
    }

    private static Dictionary<string, DataMember> Collect(Type type)
    {
        var result = new Dictionary<string, DataMember>(StringComparer.Ordinal);
        // Most derived first, so a member that hides a base one is the one a file reaches.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) result.TryAdd(f.Name, new DataMember(f));
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true })
                    result.TryAdd(p.Name, new DataMember(p));
        }
        return result;
    }
}
