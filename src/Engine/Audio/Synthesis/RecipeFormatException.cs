namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// A recipe that cannot be rendered. Only the loader throws and catches it: it turns
/// it into one log line and skips the sound.
/// </summary>
internal sealed class RecipeFormatException : Exception
{
    public RecipeFormatException(string key, string problem) : base(problem) => Key = key;

    public string Key { get; }
}
