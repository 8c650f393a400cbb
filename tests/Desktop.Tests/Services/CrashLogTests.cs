/*
 * Passes a caught exception to CrashLog.Write together with a log and a settings store, then
 * checks what reached the disk: the error with its stack in the log file, and the setting in a
 * store opened afresh.
 */
using SmileClinic.Desktop.Hosting;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Services;

public sealed class CrashLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crash-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void An_unhandled_error_reaches_the_log_file_with_its_stack_and_the_settings_are_saved()
    {
        var log = new Log();
        using var file = new FileLogSink(Path.Combine(_dir, "state"), console: TextWriter.Null);
        log.AddSink(file);
        var settings = new JsonFileSettingsStore(_dir, log);
        settings.SetInt("sounds", 0);
        Exception thrown;
        // An exception gets its stack trace only by being thrown; this method's name in that trace
        // is looked for below.
        try { throw new InvalidOperationException("the frame loop broke"); }
        catch (InvalidOperationException e) { thrown = e; }

        CrashLog.Write(log, thrown, settings);

        var text = File.ReadAllText(file.FilePath);
        Assert.Contains("[Error] The game stopped on an unexpected error: System.InvalidOperationException: the frame loop broke", text);
        Assert.Contains(nameof(An_unhandled_error_reaches_the_log_file_with_its_stack_and_the_settings_are_saved), text);
        // The default of 1 differs from the stored 0, so 0 can only come from the saved file.
        Assert.Equal(0, new JsonFileSettingsStore(_dir, new Log()).GetInt("sounds", 1));
    }
}
