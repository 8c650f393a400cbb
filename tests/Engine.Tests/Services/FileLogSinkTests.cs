/*
 * Checks a file log sink against a real temporary directory. One test writes through a log, then
 * through a second sink on the same folder, and reads the file back; the other gives the sink a
 * folder that cannot be made. xUnit builds a new instance for each test, so each gets its own
 * directory, which Dispose removes.
 */
using System.Globalization;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_are_appended_with_UTC_timestamps_in_a_created_directory()
    {
        var state = Path.Combine(_dir.Path, "state", "logs");
        // The stamp in the file has milliseconds only, so it can parse as a little earlier than
        // the moment of writing; a second of slack on each side absorbs that.
        var before = DateTime.UtcNow.AddSeconds(-1);
        using (var sink = new FileLogSink(state))
        {
            var log = new Log();
            log.AddSink(sink);
            log.Info("first");
            log.Error("second");
        }
        // A second sink on the same folder must append: if it started the file afresh, one line
        // would be left instead of three.
        using (var again = new FileLogSink(state)) again.Write(LogLevel.Warning, "third");

        var lines = File.ReadAllLines(Path.Combine(state, "smile-clinic.log"));
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("[Info] first", lines[0]);
        Assert.EndsWith("[Error] second", lines[1]);
        Assert.EndsWith("[Warning] third", lines[2]);
        var stamp = DateTime.ParseExact(lines[0][..lines[0].IndexOf(' ')], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
    }

    [Fact]
    public void A_failing_disk_disables_the_sink_after_one_console_message()
    {
        // A plain file where a parent folder is needed makes creating "logs" below it fail,
        // whatever rights the test runs with.
        var blocker = _dir.File("not-a-directory");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();
        using var sink = new FileLogSink(Path.Combine(blocker, "logs"), console: console);

        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");
        sink.Write(LogLevel.Error, "three");

        Assert.True(sink.IsDisabled);
        var reported = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reported);
        Assert.Contains("cannot be written", reported[0]);
    }
}
