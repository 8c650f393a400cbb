using SmileClinic.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// The state of building one file: its errors, the references to resolve once every
/// object exists, and the roots that paths in the file start from.
/// </summary>
internal sealed class FileBuildContext
{
    private readonly HashSet<string> _reportedPrefabs = new(StringComparer.Ordinal);

    public FileBuildContext(string file, DataServices services, PrefabLibrary prefabs, bool isPrefab)
    {
        File = file;
        Services = services;
        Prefabs = prefabs;
        IsPrefab = isPrefab;
    }

    public string File { get; }
    public DataServices Services { get; }
    public PrefabLibrary Prefabs { get; }

    /// <summary>In a prefab, paths start under its root object; in a scene, at the scene's root objects.</summary>
    public bool IsPrefab { get; }

    public List<DataError> Errors { get; } = new();
    public List<DataError> Warnings { get; } = new();
    public List<PendingReference> References { get; } = new();
    public List<SceneObject> Roots { get; } = new();

    public void Error(YamlNode? node, string objectPath, string? component, string? field, string reason) =>
        Errors.Add(new DataError(File, objectPath, component, field, reason,
            node is null ? 0 : (int)node.Start.Line, node is null ? 0 : (int)node.Start.Column));

    public void Error(YamlNode? node, FieldSite site, string reason) => Error(node, site.ObjectPath, site.Component, site.Field, reason);

    public void Warn(YamlNode? node, FieldSite site, string reason) =>
        Warnings.Add(new DataError(File, site.ObjectPath, site.Component, site.Field, reason,
            node is null ? 0 : (int)node.Start.Line, node is null ? 0 : (int)node.Start.Column, IsWarning: true));

    /// <summary>Copies a broken prefab's own errors in once, so whoever loads this file sees the root cause.</summary>
    public void IncludePrefabErrors(string prefab, IReadOnlyList<DataError> errors)
    {
        if (!_reportedPrefabs.Add(prefab)) return;
        foreach (var e in errors)
            if (!Errors.Contains(e)) Errors.Add(e);
    }

    /// <summary>A prefab's warnings travel with every file that uses it, once per file.</summary>
    public void IncludePrefabWarnings(IReadOnlyList<DataError> warnings)
    {
        foreach (var w in warnings)
            if (!Warnings.Contains(w)) Warnings.Add(w);
    }
}
