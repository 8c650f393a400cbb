namespace SmileClinic.Desktop.Services;

/// <summary>The game asking to close: the host ends its loop at the end of the frame.</summary>
internal sealed class DesktopQuit : SmileClinic.Engine.Services.IApplicationControl
{
    void SmileClinic.Engine.Services.IApplicationControl.Quit() => Quit();
    bool SmileClinic.Engine.Services.IApplicationControl.QuitRequested => Requested;

    private volatile bool _requested;

    public bool Requested => _requested;
    public int ExitCode { get; private set; }
    /// <summary>Set when the system asked the game to end; the run then ends with <see cref="ExitCode"/>.</summary>
    public bool BySignal { get; private set; }

    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        _requested = true;
    }

    public void QuitForSignal(int exitCode)
    {
        BySignal = true;
        Quit(exitCode);
    }

    /// <summary>Takes a request back, so the host goes on running frames (monkey play starts the game again).</summary>
    public void Withdraw()
    {
        // The system's request to end is never taken back.
        if (BySignal) return;
        _requested = false;
        ExitCode = 0;
    }
}
