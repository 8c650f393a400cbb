using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>A scene file read into loose root objects, or, when anything was wrong, no objects and every error.</summary>
public sealed record SceneFileResult(string File, string? Name, IReadOnlyList<SceneObject> Roots, IReadOnlyList<DataError> Errors)
{
    public bool Succeeded => Errors.Count == 0;

    /// <summary>Problems the file loads through (missing art or sound), reported in the log.</summary>
    public IReadOnlyList<DataError> Warnings { get; init; } = [];
}
