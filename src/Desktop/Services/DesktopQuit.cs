namespace SmileClinic.Desktop.Services;

/// <summary>The game asking to close: the host ends its loop at the end of the frame.</summary>
internal sealed class DesktopQuit : SmileClinic.Engine.Services.IApplicationControl
{
    void SmileClinic.Engine.Services.IApplicationControl.Quit() => Quit();
    bool SmileClinic.Engine.Services.IApplicationControl.QuitRequested => Requested;

    public bool Requested { get; private set; }
    public int ExitCode { get; private set; }

    public void Quit(int exitCode = 0)
    {
        Requested = true;
        ExitCode = exitCode;
    }

    /// <summary>Takes a request back, so the host goes on running frames (monkey play starts the game again).</summary>
    public void Withdraw()
    {
        Requested = false;
        ExitCode = 0;
    }
}
