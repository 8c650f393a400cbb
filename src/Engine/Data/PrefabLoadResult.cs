using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>A prefab file read into a template (a loose object tree that never goes live), or its errors.</summary>
public sealed record PrefabLoadResult(string Name, string File, SceneObject? Template, IReadOnlyList<DataError> Errors)
{
    public bool Succeeded => Template is not null && Errors.Count == 0;

    /// <summary>Problems the prefab loads through (missing art or sound).</summary>
    public IReadOnlyList<DataError> Warnings { get; init; } = [];
}
