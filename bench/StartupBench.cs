using System.Diagnostics;
using SmileClinic.Bench.Window;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;

namespace SmileClinic.Bench;

/// <summary>
/// How fast the game starts. In this process, headless: content load and the frames of the
/// intro, splash and main menu (game time costs no wall time), less nothing. The real executable
/// headless: exec to its answer that the main menu is live and takes a tap. And in a window on
/// the bench's own X server: exec to the first picture on the screen, the game's splash against
/// a bare Raylib-cs window's gradient, with warm caches and with none, as ratios.
/// </summary>
public sealed class StartupBench : IReportCase
{
    private const double SplashSeconds = 2.0;
    private const int ProcessRuns = 3;
    private const int PictureRuns = 7;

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
        var executable = GameExecutable.Find();
        if (executable is null)
        {
            output.WriteLine("  executable: no published build (./smile-clinic --build) and no src/Desktop/bin/Release/net10.0/SmileClinic; skipped");
            return faults;
        }
        output.WriteLine($"  game: {executable}");

        var data = Path.Combine(Path.GetTempPath(), "smile-bench-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var headless = Enumerable.Range(0, ProcessRuns).Select(_ => TimeProcess(executable, data)).ToArray();
            output.WriteLine($"  executable --headless, process start to the menu's answer: {Join(headless)} ms (nothing subtracted: headless frames do not wait)");
            if (!XvfbDisplay.IsInstalled)
            {
                output.WriteLine("  first picture in a window: Xvfb not installed; skipped");
                return faults;
            }
            FirstPictures(output, executable, data + "-window");
        }
        finally
        {
            foreach (var dir in new[] { data, data + "-window", data + "-window-cold" })
                try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return faults;
    }

    /// <summary>
    /// The game's first picture (the splash) against a bare Raylib-cs window's, both timed from
    /// their start to the moment the screen shows them, polled from this process. Warm runs share
    /// one data folder whose caches a first run filled; cold runs start with no cache at all.
    /// </summary>
    private static void FirstPictures(TextWriter output, string executable, string data)
    {
        using var display = XvfbDisplay.Start();
        using var probe = ScreenProbe.Open(display.Name) ?? throw new InvalidOperationException("the bench's X display cannot be read");
        var gameArgs = new[] { "--data-dir", data, "--seed", "1" };
        using (var prime = System.Diagnostics.Process.Start(display.StartInfo(executable, gameArgs.Append("--frames").Append("240"))))
        {
            _ = prime!.StandardOutput.ReadToEndAsync();
            _ = prime.StandardError.ReadToEndAsync();
            if (!prime.WaitForExit(60000)) { prime.Kill(); throw new TimeoutException("the game did not finish its first run"); }
        }
        var coldData = data + "-cold";
        var coldArgs = new[] { "--data-dir", coldData, "--seed", "1" };
        var bare = new List<double>();
        var warm = new List<double>();
        var cold = new List<double>();
        for (var run = 0; run < PictureRuns; run++)
        {
            bare.Add(FirstPicture.Measure(display, probe, GameExecutable.BenchExecutable, GameExecutable.BareWindowArgs));
            warm.Add(FirstPicture.Measure(display, probe, executable, gameArgs));
            if (Directory.Exists(coldData)) Directory.Delete(coldData, recursive: true);
            cold.Add(FirstPicture.Measure(display, probe, executable, coldArgs));
        }
        var b = FirstPicture.Median(bare);
        var w = FirstPicture.Median(warm);
        var c = FirstPicture.Median(cold);
        output.WriteLine($"  first picture on the screen (Xvfb, software GL, polled from outside; medians of {PictureRuns}):");
        output.WriteLine($"    bare Raylib-cs window: {b:F0} ms ({Join(bare.ToArray())})");
        output.WriteLine($"    game, warm:            {w:F0} ms ({Join(warm.ToArray())}); ratio {w / b:F2} (target <= 2.0)");
        output.WriteLine($"    game, caches cleared:  {c:F0} ms ({Join(cold.ToArray())}); ratio {c / b:F2} (target <= 2.5)");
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
    private static double TimeProcess(string executable, string dataDir)
    {
        var script = Path.Combine(dataDir, "ready.txt");
        var stamp = Path.Combine(dataDir, "exec-time");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(script, ReadyScript + "\n");
        var args = new List<string>();
        // The shell notes the moment it hands over to the game.
        args.AddRange(new[] { "sh", "-c", "date +%s%N > \"$0\"; exec \"$@\"", stamp, executable, "--data-dir", dataDir, "--seed", "1", "--script", script });
        args.Add("--headless");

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
}
