using System.Collections.Concurrent;
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>
/// A field or settable property that a data file can name. Game components use
/// lower-camel public fields ("isHoldingItem"), engine components PascalCase
/// fields or properties ("Sprite"): the exact name wins, then the same name with
/// its first letter's case flipped, so "sprite:" reaches "Sprite".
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

    public void SetValue(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public static DataMember? Find(Type type, string name)
    {
        var members = s_members.GetOrAdd(type, Collect);
        if (members.TryGetValue(name, out var exact)) return exact;
        if (name.Length == 0) return null;
        var first = name[0];
        var flipped = char.IsUpper(first) ? char.ToLowerInvariant(first) : char.ToUpperInvariant(first);
        return members.GetValueOrDefault(flipped + name[1..]);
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
