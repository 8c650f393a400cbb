namespace SmileClinic.EndToEnd.Support;

/// <summary>A test that needs an X server and xdotool: reported as skipped, with the reason, where they are missing.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Tools.MissingForWindowTests is { } reason) Skip = reason;
    }
}
