/*
 * Checks the services that replace online ones with local files, along with the clock and the
 * --now option. The remote switches are read from a JSON file that Config writes first; the
 * analytics sink appends JSON lines and takes its run number from the lines already there. Tests
 * either read those files back or prepare them in a damaged state, and then expect defaults and
 * log messages instead of exceptions. Each test case has its own temporary folder, so run numbers
 * start afresh.
 */
using SmileClinic.Desktop.CommandLine;
using SmileClinic.Desktop.Services;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Services;

public sealed class SimulatedServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("smile-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Null leaves the file absent. The sink is attached before the config is built, so warnings
    /// given while it loads are caught too.
    /// </summary>
    private (JsonFileRemoteConfig Config, MemoryLogSink Log) Config(string? json)
    {
        if (json is not null) File.WriteAllText(Path.Combine(_dir, JsonFileRemoteConfig.FileName), json);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new JsonFileRemoteConfig(_dir, log), sink);
    }

    /// <summary>
    /// Types are not converted into each other: 1 is no bool, true is no number, and 1.5 is not cut
    /// down to 1. Each wrong value gives the default and a warning of its own.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0, false)]                                   // no file: every default
    [InlineData("{\"ReviewGame_02\": true, \"isShowAds\": 1}", true, 1, false)]
    [InlineData("{\"ReviewGame_02\": \"yes\", \"isShowAds\": 1.5}", false, 0, true)] // wrong types: defaults and a warning
    [InlineData("{\"ReviewGame_02\": 1, \"isShowAds\": true}", false, 0, true)]
    [InlineData("{}", false, 0, false)]
    public void TypedValuesWithDefaults(string? json, bool review, int showAds, bool warned)
    {
        var (config, log) = Config(json);
        Assert.Equal(review, config.GetBool("ReviewGame_02"));
        Assert.Equal(showAds, config.GetInt("isShowAds"));
        Assert.Equal(7, config.GetInt("absent", 7));
        Assert.Equal(warned, log.Contains($"{config.FilePath}: 'isShowAds' should be a whole number"));
        Assert.Equal(warned, log.Contains($"{config.FilePath}: 'ReviewGame_02' should be true or false"));
        // A value of the wrong type does not make the file damaged, so it is not set aside.
        Assert.Null(config.DamagedFileKeptAs);
    }

    /// <summary>
    /// The first row lacks its closing brace, and the readable isShowAds of 1 is not rescued from
    /// it. The second is valid JSON but not an object, which counts as damaged as well.
    /// </summary>
    [Theory]
    [InlineData("{\"isShowAds\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001 not json")]
    public void ADamagedFileIsSetAsideAndEverySwitchTakesItsDefault(string json)
    {
        var (config, log) = Config(json);
        Assert.Equal(0, config.GetInt("isShowAds"));
        Assert.False(config.HasKey("isShowAds"));
        Assert.NotNull(config.DamagedFileKeptAs);
        Assert.Equal(json, File.ReadAllText(config.DamagedFileKeptAs!));
        // The file is moved, not copied: its text is found under the new name and the old name is
        // free.
        Assert.False(File.Exists(config.FilePath));
        Assert.True(log.Contains("kept as"));
    }

    [Fact]
    public void AnalyticsAppendOneLinePerEventAndCountRuns()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 1, 9, 30, 0));
        var first = new JsonLinesAnalyticsSink(_dir, clock, new Log());
        first.Report("MainScene");
        clock.Advance(TimeSpan.FromSeconds(3));
        first.Report("CharacterSelect");
        // A run is one sink object, not a span of time: the clock has not moved, yet the second
        // sink finds run 1 in the file and reports as run 2.
        var second = new JsonLinesAnalyticsSink(_dir, clock, new Log());
        second.Report("MainScene");

        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName));
        Assert.Equal(new[]
        {
            "{\"time\":\"2026-03-01T09:30:00.000\",\"run\":1,\"event\":\"MainScene\"}",
            "{\"time\":\"2026-03-01T09:30:03.000\",\"run\":1,\"event\":\"CharacterSelect\"}",
            "{\"time\":\"2026-03-01T09:30:03.000\",\"run\":2,\"event\":\"MainScene\"}",
        }, lines);
    }

    [Fact]
    public void ATornLastLineStillCountsTheRunsBeforeIt()
    {
        // The second line breaks off inside a property name, as after a crash while writing; the
        // whole line before it still gives 4 + 1 = 5.
        File.WriteAllText(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName), "{\"time\":\"x\",\"run\":4,\"event\":\"Level\"}\n{\"time\":\"x\",\"ru");
        Assert.Equal(5, new JsonLinesAnalyticsSink(_dir, new FixedClock(), new Log()).Run);
    }

    /// <summary>
    /// The new run is one more than the run found: "9" as text is passed over, so 3 gives 4. Where
    /// no line counts, the run is 1. Adding one to 2147483647 would wrap to -2147483648, so it
    /// stays as it is.
    /// </summary>
    [Theory]
    // A run written as text, a line that is not an object, a run that is no whole number: those lines do not count.
    [InlineData("{\"run\":\"9\"}\n{\"run\":3}\n", 4)]
    [InlineData("[1]\n\"text\"\n{\"run\":2}\n", 3)]
    [InlineData("{\"run\":null}\n{\"run\":1.5}\n{\"run\":{}}\n", 1)]
    // The count stops at the largest value instead of wrapping to a negative one.
    [InlineData("{\"run\":2147483647}\n", int.MaxValue)]
    public void RunLinesOfTheWrongShapeAreSkippedAndTheCountNeverWraps(string lines, int run)
    {
        File.WriteAllText(Path.Combine(_dir, JsonLinesAnalyticsSink.FileName), lines);
        Assert.Equal(run, new JsonLinesAnalyticsSink(_dir, new FixedClock(), new Log()).Run);
    }

    [Fact]
    public void AnalyticsOrRemoteSwitchesThatAreANamedPipeNeverBlockTheGame()
    {
        foreach (var name in new[] { JsonLinesAnalyticsSink.FileName, JsonFileRemoteConfig.FileName })
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_dir, name))!) mkfifo.WaitForExit();
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        // Opening a pipe normally waits for the other end, so the services start on another
        // thread; a hang then fails the wait below after ten seconds instead of stopping the whole
        // test run.
        var starting = Task.Run(() =>
        {
            var analytics = new JsonLinesAnalyticsSink(_dir, new FixedClock(), log);
            analytics.Report("MainScene");
            return (analytics, new JsonFileRemoteConfig(_dir, log));
        });

        Assert.True(starting.Wait(TimeSpan.FromSeconds(10)), "a named pipe must not block the start");
        var (analytics, config) = starting.Result;
        Assert.True(analytics.IsOff);
        Assert.True(sink.Contains("Analytics are off for this run") && sink.Contains("a named pipe"));
        Assert.Equal(0, config.GetInt("isShowAds"));
        // The pipe is set aside in the same way as a file with unreadable content.
        Assert.NotNull(config.DamagedFileKeptAs);
    }

    [Fact]
    public void AnAnalyticsWriteThatFailsIsLoggedAndPlayGoesOn()
    {
        var blocked = Path.Combine(_dir, "blocked");
        // A plain file now stands at the path the sink takes for its folder, so nothing can be
        // written below it.
        File.WriteAllText(blocked, "a file where the data directory should be");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // An exception from the constructor or from Report would fail the test, so both must deal
        // with the error themselves.
        new JsonLinesAnalyticsSink(blocked, new FixedClock(), log).Report("MainScene");
        Assert.True(sink.Contains("Analytics event 'MainScene' could not be written"));
    }

    [Fact]
    public void TheClockStartsAtTheGivenTimeAndFollowsTheEnginesTime()
    {
        var seconds = 0.0;
        // The lambda reads the captured variable on each call, so setting seconds moves the clock
        // without waiting.
        var clock = new DesktopClock(new DateTime(2026, 2, 28, 23, 59, 0), () => seconds);
        Assert.Equal(new DateTime(2026, 2, 28, 23, 59, 0), clock.Now);
        seconds = 90;
        // 23:59:00 plus 90 seconds is 00:00:30 on the next day, which is 1 March because 2026 is
        // no leap year.
        Assert.Equal(new DateTime(2026, 3, 1, 0, 0, 30), clock.Now);
    }

    [Theory]
    [InlineData("--now 2026-03-01T09:30:00", true, "")]
    [InlineData("--now 2026-03-01", true, "")]
    [InlineData("--now tomorrow", false, "--now needs a date and time such as 2026-03-01T09:30:00, not 'tomorrow'")]
    [InlineData("--now", false, "--now needs a value")]
    public void TheNowOption(string line, bool ok, string error)
    {
        var parsed = CommandLineParser.TryParse(line.Split(' '), out var options, out var message);
        Assert.Equal((ok, error), (parsed, message));
        // Only the date is compared, because the two accepted rows share the day but not the time.
        if (ok) Assert.Equal(new DateTime(2026, 3, 1), options.Now!.Value.Date);
    }
}
