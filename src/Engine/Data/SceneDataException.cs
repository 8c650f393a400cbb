namespace SmileClinic.Engine.Data;

/// <summary>Thrown when a data file with errors is asked to build anyway; carries every error found.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, IReadOnlyList<DataError> errors)
        : base($"{file} has {errors.Count} error(s); first: {(errors.Count > 0 ? errors[0].ToString() : "none")}")
    {
        File = file;
        Errors = errors;
    }

    public string File { get; }
    public IReadOnlyList<DataError> Errors { get; }
}
