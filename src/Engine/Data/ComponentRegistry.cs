using System.Reflection;
using System.Runtime.Loader;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>
/// The component types data files may name, by short class name. The game's
/// assembly is loaded after the engine's, so the host registers it (or scans the
/// loaded assemblies once everything is in). Two types with one short name would
/// make files ambiguous, so that is refused at registration.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _assemblies = new();

    public IReadOnlyCollection<Type> Types => _byName.Values;

    /// <summary>
    /// Every assembly loaded beside the engine that is the engine or references it. Only the
    /// engine's own load context counts: a second copy of the game loaded apart (a tool that
    /// inspects a fresh copy, say, and lingers until collected) would name every type twice.
    /// </summary>
    public static ComponentRegistry FromLoadedAssemblies()
    {
        var registry = new ComponentRegistry();
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        registry.AddAssembly(engine);
        var context = AssemblyLoadContext.GetLoadContext(engine) ?? AssemblyLoadContext.Default;
        foreach (var assembly in context.Assemblies)
        {
            if (assembly.IsDynamic) continue;
            if (assembly.GetReferencedAssemblies().Any(r => r.Name == engineName)) registry.AddAssembly(assembly);
        }
        return registry;
    }

    public ComponentRegistry AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Add(assembly)) return this;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        // Only public components can be named in data files; private helpers of one class
        // (a test's recording behaviour, say) may share short names without clashing.
        foreach (var type in types)
            if (type is { IsAbstract: false, ContainsGenericParameters: false, IsVisible: true } && type.IsSubclassOf(typeof(Component)))
                Add(type);
        return this;
    }

    public ComponentRegistry Add(Type type)
    {
        if (!type.IsSubclassOf(typeof(Component)) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (_byName.TryGetValue(type.Name, out var existing))
        {
            if (existing == type) return this;
            throw new InvalidOperationException(
                $"Component name '{type.Name}' is used by both {existing.FullName} ({existing.Assembly.GetName().Name}) and {type.FullName} ({type.Assembly.GetName().Name}); data files could not tell them apart");
        }
        _byName.Add(type.Name, type);
        return this;
    }

    public Type? Find(string shortName) => _byName.GetValueOrDefault(shortName);
}
