namespace SmileClinic.Engine.Services;

/// <summary>Records quit requests instead of ending the process.</summary>
public sealed class MemoryApplicationControl : IApplicationControl
{
    public bool QuitRequested { get; private set; }
    public int QuitCount { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        QuitCount++;
    }
}
