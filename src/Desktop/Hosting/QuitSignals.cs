using System.Runtime.InteropServices;
using SmileClinic.Desktop.Services;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// SIGTERM (a shutdown, <c>kill</c>), SIGHUP (the terminal went away) and SIGINT (Ctrl+C in
/// the terminal) end the game the way quitting does: the loop stops at the end of its frame and the shutdown saves the
/// settings and writes the last log line. Should the loop not get there in time, the
/// settings are saved from here and the process ends anyway.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private const int GraceMilliseconds = 3000;
    private readonly DesktopQuit _quit;
    private readonly Log _log;
    private readonly Func<ISettingsStore> _settings;
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _finished;

    public QuitSignals(DesktopQuit quit, Log log, Func<ISettingsStore> settings)
    {
        _quit = quit;
        _log = log;
        _settings = settings;
        _registrations = OperatingSystem.IsWindows()
            ? Array.Empty<PosixSignalRegistration>()
            : new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT }.Select(signal => PosixSignalRegistration.Create(signal, OnSignal)).ToArray();
    }

    /// <summary>The exit status after a signal: 128 plus its number, as shells report it.</summary>
    public static int ExitCodeFor(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var code = ExitCodeFor(context.Signal);
        _log.Info($"{context.Signal} received: saving the settings and closing");
        _quit.QuitForSignal(code);
        _ = Task.Delay(GraceMilliseconds).ContinueWith(_ =>
        {
            if (_finished) return;
            try { _settings().Flush(); }
            catch (Exception e) { _log.Error($"Settings could not be saved: {e.Message}"); }
            _log.Info("Goodbye (the game did not stop in time)");
            Environment.Exit(code);
        }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        _finished = true;
        foreach (var registration in _registrations) registration.Dispose();
    }
}
