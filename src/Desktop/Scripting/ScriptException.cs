namespace SmileClinic.Desktop.Scripting;

/// <summary>A command that cannot be carried out; its message becomes the "error:" answer.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}
