/*
 * Reads a value of a numbers-only type from a YAML node by reflection. For picks a constructor for
 * the type and caches the resulting reader; TryRead then matches the node's shape to that
 * constructor's parameters, converts each item with TryNumber and invokes it. A false result
 * carries no reason, so Expected holds the accepted forms in words for the caller's message.
 */
using System.Collections.Concurrent;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Small value types made of numbers, such as a range of start sizes or a burst of particles,
/// written in files as a list in constructor order ("[0.5, 1.2]"), as a map of the constructor's
/// parameter names ("{ time: 0, count: 30 }"), or as a single number where the type converts from one.
/// </summary>
internal sealed class NumberRecord
{
    /// <summary>
    /// A null is stored too, so a type with no suitable constructor is not searched again on later
    /// reads.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, NumberRecord?> s_cache = new();

    private readonly ConstructorInfo _constructor;
    private readonly ParameterInfo[] _parameters;
    private readonly MethodInfo? _fromNumber;

    private NumberRecord(ConstructorInfo constructor, MethodInfo? fromNumber)
    {
        _constructor = constructor;
        _parameters = constructor.GetParameters();
        _fromNumber = fromNumber;
        var names = string.Join(", ", _parameters.Select(p => p.Name));
        // For parameters min and max with no conversion from a number this gives "[min, max] or {
        // min, max }".
        Expected = (_fromNumber is not null ? "a number, " : "") + $"[{names}] or {{ {names} }}";
    }

    public string Expected { get; }

    /// <summary>The record reading for a type whose public constructor takes only numbers, or null.</summary>
    public static NumberRecord? For(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        // The longest numeric constructor wins and fixes how many values a list or map must hold.
        // The Length test is needed because All is true for an empty parameter list.
        var constructor = t.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
            .Where(c => c.GetParameters().Length > 0 && c.GetParameters().All(p => IsNumber(p.ParameterType)))
            .OrderByDescending(c => c.GetParameters().Length)
            .FirstOrDefault();
        if (constructor is null) return null;
        // Only an implicit conversion from float counts; one from int or double is not found, and
        // a lone number is then refused.
        var fromNumber = t.GetMethods(BindingFlags.Public | BindingFlags.Static).FirstOrDefault(m =>
            m.Name == "op_Implicit" && m.ReturnType == t && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(float));
        return new NumberRecord(constructor, fromNumber);
    });

    public bool TryRead(YamlNode node, out object? value)
    {
        value = null;
        object?[]? args = null;
        switch (node)
        {
            case YamlScalarNode when _fromNumber is not null:
                if (!YamlValues.TryFloat(node, out var single)) return false;
                value = _fromNumber.Invoke(null, new object[] { single });
                return true;
            case YamlSequenceNode seq when seq.Children.Count == _parameters.Length:
                args = new object?[_parameters.Length];
                for (var i = 0; i < args.Length; i++)
                    if (!TryNumber(seq.Children[i], _parameters[i].ParameterType, out args[i])) return false;
                break;
            case YamlMappingNode map:
                args = new object?[_parameters.Length];
                var found = 0;
                foreach (var (key, item) in map.Children)
                {
                    var name = (key as YamlScalarNode)?.Value;
                    var i = Array.FindIndex(_parameters, p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
                    // Names match in any letter case, so "time" and "Time" are one parameter; the
                    // second finds its slot filled and the read fails.
                    if (i < 0 || args[i] is not null || !TryNumber(item, _parameters[i].ParameterType, out args[i])) return false;
                    found++;
                }
                // Parameters have no defaults here: "{ time: 0 }" for time and count finds 1 of 2
                // and fails.
                if (found != _parameters.Length) return false;
                break;
            default:
                return false;
        }
        value = _constructor.Invoke(args);
        return true;
    }

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(double);

    private static bool TryNumber(YamlNode node, Type type, out object? value)
    {
        value = null;
        if (!YamlValues.TryFloat(node, out var f)) return false;
        if (type == typeof(int))
        {
            // An int parameter accepts 30 or 30.0 but refuses 2.5 rather than rounding it.
            if (f != MathF.Floor(f)) return false;
            value = (int)f;
        }
        else if (type == typeof(double)) value = (double)f;
        else value = f;
        return true;
    }
}
