using System.Diagnostics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;

namespace SmileClinic.Bench;

/// <summary>
/// How long a player waits from launch to a main menu that takes a tap, less the splash's
/// fixed two seconds. Measured three ways, each printed with what it includes:
/// in this process (content load and the frames of the intro, splash and main menu, headless,
/// so game time costs no wall time); the real executable headless (adds .NET start-up and the
/// desktop's own set-up; headless frames do not wait either, so nothing is subtracted); and the
/// real executable in a window under Xvfb, where the splash really takes its 2 s and they are
/// subtracted. "Interactive" is checked, not assumed: the loading screen no longer blocks input.
/// </summary>
public sealed class StartupBench : IReportCase
{
    private const double SplashSeconds = 2.0;
    private const int ProcessRuns = 3;

    private const string ReadyScript = """
        expect-scene MainScene 20
        get Canvas/LoadingScreen CanvasGroup BlocksRaycasts
        quit
        """;

    public string Name => "startup";
    public string Description => "launch to an interactive main menu, less the splash's fixed 2 s";

    public int Run(TextWriter output)
    {
        var faults = InProcess(output);
        var executable = FindExecutable();
        if (executable is null)
        {
            output.WriteLine("  executable: src/Desktop/bin/Release/net10.0/SmileClinic not built (dotnet build SmileClinic.slnx -c Release); skipped");
            return faults;
        }

        var data = Path.Combine(Path.GetTempPath(), "smile-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var headless = Enumerable.Range(0, ProcessRuns).Select(_ => TimeProcess(executable, data, window: false)).ToArray();
            output.WriteLine($"  executable --headless, process start to the menu's answer: {Join(headless)} ms (nothing subtracted: headless frames do not wait)");

            if (Which("xvfb-run") is null)
            {
                output.WriteLine("  executable in a window: xvfb-run not installed; skipped");
                return faults;
            }
            // A fresh data folder has no rasterised-art cache; the runs after the first find it filled.
            var windowData = data + "-window";
            var window = Enumerable.Range(0, ProcessRuns).Select(_ => TimeProcess(executable, windowData, window: true) - SplashSeconds * 1000).ToArray();
            output.WriteLine($"  executable in a window (Xvfb, software GL), exec to the menu's answer, less {SplashSeconds} s: {Join(window)} ms (first run: empty art cache)");
        }
        finally
        {
            foreach (var dir in new[] { data, data + "-window" })
                try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return faults;
    }

    private static int InProcess(TextWriter output)
    {
        var start = Stopwatch.GetTimestamp();
        using var game = GameBenchHost.Start();
        var frames = 0;
        game.Runtime.SceneManager.LoadScene(GameScenes.Startup);
        while (game.ActiveScene != GameScenes.MainScene || LoadingBlocks(game))
        {
            if (++frames > game.Host.FramesFor(15f)) throw new InvalidOperationException($"no interactive main menu after 15 s of game time (scene '{game.ActiveScene}')");
            game.Host.Step();
        }
        var totalMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var gameSeconds = frames * game.Host.FrameSeconds;
        output.WriteLine($"  in process, headless: content load {game.ContentLoadMs:F0} ms + {frames} frames ({gameSeconds:F2} s of game time) "
            + $"= {totalMs:F0} ms of wall time; game time beyond the splash's {SplashSeconds} s: {gameSeconds - SplashSeconds:F2} s");
        return game.Faults;
    }

    private static bool LoadingBlocks(GameBenchHost game) =>
        game.Runtime.Find("Canvas/LoadingScreen")?.GetComponent<Engine.UI.CanvasGroup>() is { BlocksRaycasts: true };

    /// <summary>Wall milliseconds from the game's exec to its answer that the main menu is live and not blocked.</summary>
    private static double TimeProcess(string executable, string dataDir, bool window)
    {
        var script = Path.Combine(dataDir, "ready.txt");
        var stamp = Path.Combine(dataDir, "exec-time");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(script, ReadyScript + "\n");
        var args = new List<string>();
        if (window) args.AddRange(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24" });
        // The shell notes the moment it hands over to the game, so Xvfb's own start is not counted.
        args.AddRange(new[] { "sh", "-c", "date +%s%N > \"$0\"; exec \"$@\"", stamp, executable, "--data-dir", dataDir, "--seed", "1", "--script", script });
        if (!window) args.Add("--headless");

        var info = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        _ = process.StandardError.ReadToEndAsync();
        var first = process.StandardOutput.ReadLine();
        var answered = DateTimeOffset.UtcNow;
        var blocks = process.StandardOutput.ReadLine();
        process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60000)) { process.Kill(entireProcessTree: true); throw new TimeoutException("the game did not exit"); }
        if (first != "ok" || blocks != "false")
            throw new InvalidOperationException($"the main menu was not reached and interactive: answers '{first}', '{blocks}'");
        var execNs = long.Parse(File.ReadAllText(stamp).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return (answered - DateTimeOffset.FromUnixTimeMilliseconds(execNs / 1_000_000)).TotalMilliseconds - (execNs % 1_000_000) / 1e6;
    }

    private static string Join(double[] ms) => string.Join(", ", ms.Select(m => m.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)));

    private static string? FindExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) continue;
            var exe = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "SmileClinic");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
