/*
 * Runs the random-input monkey for a set number of events and checks how the run ends: exit status
 * 0 when clean, 1 when faults were logged, 3 when the game got stuck. MonkeyRun.Start does the
 * launching and parsing, and the tests compare its summary fields with the logged lines and with
 * files left in the data directory. Seeds are fixed, so a failure can be played again.
 */
using System.Text.RegularExpressions;

namespace SmileClinic.EndToEnd.Monkey;

/// <summary>The real executable under --headless --monkey: clean runs, a faulty button, a cover that never lifts.</summary>
public sealed class MonkeyPlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-monkey-" + Guid.NewGuid().ToString("N")[..8]);

    public MonkeyPlayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives each run its own subdirectory, so a second run in the same test does not start from
    /// the settings of the first.
    /// </summary>
    private string Data(string name) => Path.Combine(_dir, name);

    // null is the real game from its first scene; the fixtures are code-built scenes.
    [Theory]
    [InlineData(null)]
    [InlineData("monkey-a")]
    public void TwentyThousandEventsRunCleanly(string? fixture)
    {
        var run = MonkeyRun.Start(Data("clean"), 20000, 12345, fixture);
        Assert.True(run.Code == 0, run.Describe());
        Assert.Equal(("0", "completed", "12345"), (run.Summary["faults"], run.Summary["exit"], run.Summary["seed"]));
        Assert.Equal(20000, run.Number("events"));
        Assert.True(run.Number("frames") > 10000, run.Describe());
        // Game time advances a sixtieth of a second per frame, whatever the real speed: 12000
        // frames must report about 200 seconds.
        Assert.Equal(run.Number("frames") / 60.0, run.Seconds("game-seconds"), 0.1);
        Assert.True(run.Number("events-per-second") > 0);
        Assert.NotEmpty(run.Scenes);
        // The opening scene is a visit but not a change, so visits of 6 and 5 make 10 changes.
        Assert.Equal(run.Scenes.Values.Sum() - 1, run.Number("scene-changes"));
        if (fixture == "monkey-a")
        {
            // The keys are sorted first because a dictionary promises no order.
            Assert.Equal(new[] { "fixture:monkey-a", "fixture:monkey-b" }, run.Scenes.Keys.Order());
            Assert.True(run.Number("scene-changes") >= 10, run.Describe());
        }
    }

    [Fact]
    public void AFaultingButtonIsLoggedWithSeedAndEventAndFailsTheRun()
    {
        // Faults do not stop the monkey: the run still ends as "completed" after all its events,
        // and only the exit status tells it from a clean one.
        var first = MonkeyRun.Start(Data("faulty"), 3000, 777, "monkey-faulty");
        Assert.True(first.Code == 1, first.Describe());
        Assert.Equal("completed", first.Summary["exit"]);
        var faults = first.Lines.Where(l => l.Contains("Monkey fault ", StringComparison.Ordinal)).ToList();
        // The summary's count must match the logged lines, so a fault cannot be counted without
        // being reported.
        Assert.Equal(first.Number("faults"), faults.Count);
        Assert.NotEmpty(faults);
        // Pins the wording that someone replaying a fault depends on. The groups are fault number,
        // event, frame and gesture; only the event, group 2, is read below.
        var pattern = new Regex(@"Monkey fault (\d+) \(seed 777, event (\d+), frame (\d+), .*scene 'fixture:monkey-faulty', gesture (\w+)\): Fault in Canvas/Bomb Button\.Clicked: InvalidOperationException");
        var events = new List<long>();
        foreach (var line in faults)
        {
            var m = pattern.Match(line);
            Assert.True(m.Success, line);
            events.Add(long.Parse(m.Groups[2].Value));
            Assert.InRange(events[^1], 1, 3000);
        }
        // Log order must be event order. Equal neighbours pass, so two faults in one event are
        // allowed.
        Assert.Equal(events.Order(), events);

        // The seed replays the run: the same faults at the same events.
        var again = MonkeyRun.Start(Data("faulty-again"), 3000, 777, "monkey-faulty");
        // Whole lines are compared, so the frame and gesture must repeat as well as the event.
        Assert.Equal(faults, again.Lines.Where(l => l.Contains("Monkey fault ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AQuitTheGameAsksForStartsTheGameAgainThroughTheSplashAndPlayGoesOn()
    {
        var run = MonkeyRun.Start(Data("quit"), 20000, 5, "monkey-quit");
        Assert.True(run.Code == 0, run.Describe());
        Assert.Equal(("0", "completed"), (run.Summary["faults"], run.Summary["exit"]));
        Assert.Equal(20000, run.Number("events"));
        var quits = run.Number("quits");
        Assert.True(quits >= 1, run.Describe());
        // Every quit the summary counts must also have its own line in the log.
        Assert.Equal(quits, run.Lines.Count(l => l.Contains("Monkey: the game quit (quit ", StringComparison.Ordinal)));
        // The quit scene is left once; every start after a quit goes through the splash to the main menu.
        Assert.Equal(1, run.Scenes["fixture:monkey-quit"]);
        Assert.Equal(quits, run.Scenes["Splash"]);
        // At least as many and not exactly, since play can come back to the main menu without a
        // quit.
        Assert.True(run.Scenes["MainScene"] >= quits, run.Describe());
        // The splash counted each start (this fixture run began past it), as a real launch does.
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Data("quit"), "settings.json")));
        Assert.Equal(quits, settings.RootElement.GetProperty("ints").GetProperty("appStartedNumber").GetInt64());
    }

    // A cover that never lifts; a button that leads nowhere, tapped for ten minutes.
    [Theory]
    [InlineData("monkey-covered", "stuck-input-blocked", 10.0, 11.2, "'Canvas/Loading'")]
    [InlineData("button", "stuck-no-scene-change", 600.0, 600.2, "with 1 tappable buttons: Canvas/Button")]
    public void AStuckGameEndsTheRunWithStatusThree(string fixture, string exit, double from, double to, string detail)
    {
        // The event count is only a ceiling here; the run must be ended by the stuck check well
        // before reaching it.
        var run = MonkeyRun.Start(Data("stuck"), 100000, 5, fixture);
        Assert.True(run.Code == 3, run.Describe());
        Assert.Equal((exit, "0"), (run.Summary["exit"], run.Summary["faults"]));
        // The range checks the patience of each detector in game seconds: about ten for blocked
        // input, six hundred for no change of scene.
        Assert.InRange(run.Seconds("game-seconds"), from, to);
        Assert.True(run.Number("events") < 100000);
        // Both texts must be on the same line, so the reported reason belongs to this seed's
        // report.
        Assert.Contains(run.Lines, l => l.Contains("Monkey stuck (seed 5, event ", StringComparison.Ordinal) && l.Contains(detail, StringComparison.Ordinal));
        using var dump = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Data("stuck"), "monkey-stuck.json")));
        Assert.Equal("fixture:" + fixture, dump.RootElement.GetProperty("scene").GetString());
    }
}
