namespace SmileClinic.Desktop.Scripting;

/// <summary>The one line a command is answered with; an error may end a scripted run.</summary>
internal readonly record struct ScriptAnswer(string Text, bool IsError = false, bool Quit = false)
{
    public static readonly ScriptAnswer Ok = new("ok");
    public static ScriptAnswer Error(string message) => new("error: " + message, IsError: true);
}
