namespace SmileClinic.Desktop.Services;

/// <summary>The game asking to close: the host ends its loop at the end of the frame.</summary>
internal sealed class DesktopQuit
{
    public bool Requested { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        Requested = true;
        ExitCode = exitCode;
    }
}
