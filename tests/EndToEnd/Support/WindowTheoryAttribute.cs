namespace SmileClinic.EndToEnd.Support;

/// <summary>A table of cases that needs an X server and xdotool: skipped, with the reason, where they are missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Tools.MissingForWindowTests is { } reason) Skip = reason;
    }
}
