using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// The last line of a run that ends on an error nobody caught: the reason goes to the log
/// file (not only to standard error, which a player never sees), and the settings are
/// saved if they still can be. Faults inside components are caught and logged by the
/// engine and never get here.
/// </summary>
internal static class CrashLog
{
    public static void Attach(Log log, Func<ISettingsStore?> settings) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(log, e.ExceptionObject, settings());

    public static void Write(Log log, object exception, ISettingsStore? settings)
    {
        log.Error($"The game stopped on an unexpected error: {exception}");
        try { settings?.Flush(); }
        catch (Exception e) { log.Error($"Settings could not be saved: {e.Message}"); }
    }
}
