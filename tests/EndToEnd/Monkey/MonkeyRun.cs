/*
 * Launches the game with --monkey, waits for it to end and turns its output into a record the
 * monkey tests can query. Start collects all the output, finds the single summary line and splits
 * it into key and value texts; Number, Seconds and Scenes convert those only when asked.
 */
using System.Globalization;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Monkey;

/// <summary>One run of the real executable with --monkey: exit code, the parsed summary line and every output line.</summary>
internal sealed record MonkeyRun(int Code, IReadOnlyDictionary<string, string> Summary, IReadOnlyList<string> Lines, string StandardError)
{
    /// <summary>
    /// A key missing from the summary throws, which fails the test. The invariant culture keeps
    /// parsing independent of the machine's language.
    /// </summary>
    public long Number(string key) => long.Parse(Summary[key], CultureInfo.InvariantCulture);
    public double Seconds(string key) => double.Parse(Summary[key], CultureInfo.InvariantCulture);

    /// <summary>Scene name to visits, from "scenes=A:2,fixture:b:1".</summary>
    public IReadOnlyDictionary<string, int> Scenes => Summary["scenes"] == "-"
        ? new Dictionary<string, int>()
        : Summary["scenes"].Split(',').ToDictionary(s => s[..s.LastIndexOf(':')], s => int.Parse(s[(s.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture));

    /// <summary>
    /// Text for assertion messages. At most 30 relevant lines are kept, so a long run stays
    /// readable.
    /// </summary>
    public string Describe() => $"exit {Code}; summary: {string.Join(' ', Summary.Select(p => p.Key + "=" + p.Value))}\n" +
        string.Join('\n', Lines.Where(l => l.Contains("Monkey") || l.StartsWith("[Error]", StringComparison.Ordinal)).Take(30)) + "\n" + StandardError;

    public static MonkeyRun Start(string dataDir, int events, int seed, string? fixture, int timeoutMs = 240000)
    {
        var args = new List<string> { "--headless", "--monkey", events.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir };
        if (fixture is not null) args.AddRange(GameProcess.FixtureScene(fixture));
        // Fixture scenes exist only in the test-scene build; a null executable lets GameProcess
        // choose the real game.
        using var game = GameProcess.Start(args, executable: fixture is null ? null : GameProcess.TestScenesExecutable);
        // Reading starts before the wait. Otherwise a full output pipe would block the game and
        // the wait would time out.
        var output = game.Output.ReadToEndAsync();
        Assert.True(game.WaitForExit(timeoutMs), $"the monkey run ends within {timeoutMs / 1000} s");
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        var summaryLines = lines.Where(l => l.Contains("Monkey summary:", StringComparison.Ordinal)).ToList();
        Assert.True(summaryLines.Count == 1, $"one summary line, got {summaryLines.Count}; stderr:\n{game.StandardError}\n{string.Join('\n', lines.TakeLast(20))}");
        // Takes what follows the marker and cuts it at spaces, so a value cannot contain one. Each
        // piece is split at its first equals sign only: "scenes=A:2,fixture:b:1" gives the key
        // "scenes" and the rest as its value.
        var fields = summaryLines[0][(summaryLines[0].IndexOf("Monkey summary:", StringComparison.Ordinal) + "Monkey summary:".Length)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return new MonkeyRun(game.ExitCode, fields, lines, game.StandardError);
    }
}
