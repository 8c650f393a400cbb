using System.Diagnostics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;

namespace SmileClinic.Bench;

/// <summary>
/// Each scene load of the game's own flow, on the real content: the start-up scene, then the
/// splash and the main menu as the game itself moves on, the selection after a tap on play,
/// the level after a tap on the first patient. For each load two figures: the frame that
/// applies it (the old scene destroyed, the new one built from its file and gone live:
/// every Awake and OnEnable) and the frame after it (every Start and the first Update).
/// Cold figures come from fresh processes, one game each (`SmileClinic.Bench scenes-once`), so
/// nothing is compiled or read yet; warm ones from further games in this process. In a window
/// (the bench's own X server, when Xvfb is there) the game's log gives the same two figures
/// for a fresh process, the second one with the scene's art loaded and drawn.
/// </summary>
public sealed class SceneLoadBench : IReportCase
{
    private const int ColdRuns = 3;
    private const int WarmRuns = 5;
    private const double TargetMs = 100;

    private static readonly string[] Flow = { GameScenes.Startup, GameScenes.Splash, GameScenes.MainScene, GameScenes.CharacterSelect, GameScenes.Level };

    public string Name => "scenes";
    public string Description => $"each scene load of the game's flow on the real content: {ColdRuns} fresh processes, {WarmRuns} more games in this one, and a window (target: under {TargetMs} ms each, load and next frame together)";

    /// <summary>One game's loads, for a child process: a line "scene load-ms next-ms" each.</summary>
    public static int RunOnce(TextWriter output)
    {
        var (loads, faults) = PlayFlow();
        foreach (var (scene, load, next) in loads)
            output.WriteLine(FormattableString.Invariant($"{scene} {load:F2} {next:F2}"));
        return faults > 0 ? 1 : 0;
    }

    public int Run(TextWriter output)
    {
        var cold = new List<(string Scene, double Load, double Next)>();
        var warm = new List<(string Scene, double Load, double Next)>();
        var faults = 0;
        for (var run = 0; run < ColdRuns; run++) cold.AddRange(FreshProcess());
        for (var run = 0; run < WarmRuns; run++)
        {
            var (loads, f) = PlayFlow();
            faults += f;
            if (run > 0) warm.AddRange(loads);
        }
        var shipped = GameLoads(output, window: false);
        var window = GameLoads(output, window: true);

        output.WriteLine($"  {"scene",-16} {"cold load",10} {"cold next",10} {"warm load",10} {"warm next",10} {"game load",10} {"game next",10} {"window load",12} {"window next",12}  (worst of the runs, ms)");
        foreach (var scene in Flow)
        {
            var c = cold.Where(l => l.Scene == scene).ToArray();
            var w = warm.Where(l => l.Scene == scene).ToArray();
            var v = window.Where(l => l.Scene == scene).ToArray();
            var g = shipped.Where(l => l.Scene == scene).ToArray();
            if (c.Length == 0 && w.Length == 0)
            {
                output.WriteLine($"  {scene,-16} not loaded");
                continue;
            }
            var worst = c.Concat(w).Concat(v).Concat(g).Max(l => l.Load + l.Next);
            var verdict = worst < TargetMs ? "under target" : "OVER TARGET";
            output.WriteLine($"  {scene,-16} {Max(c, l => l.Load),10} {Max(c, l => l.Next),10} {Max(w, l => l.Load),10} {Max(w, l => l.Next),10} {Max(g, l => l.Load),10} {Max(g, l => l.Next),10} {Max(v, l => l.Load),12} {Max(v, l => l.Next),12}  {verdict}");
        }
        output.WriteLine("  ('load' = the frame that destroys the old scene, builds the new one and makes it live; 'next' = its Start calls and first update,");
        output.WriteLine("   in a window also its art and its first draw; 'cold' = this bench's own build (compiled as it runs), a fresh process each;");
        output.WriteLine("   'game' = the game's own published executable headless, a fresh process, from its log; 'window' = the same in a window;");
        output.WriteLine("   headless frames run as fast as they go, so a scene's files get almost no time to be read ahead there;");
        output.WriteLine("   the verdict takes the worst load + next of every run)");
        return faults;
    }

    private static string Max<T>(T[] values, Func<T, double> of) => values.Length == 0 ? "-" : values.Max(of).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    private static (List<(string Scene, double Load, double Next)> Loads, int Faults) PlayFlow()
    {
        using var game = GameBenchHost.Start();
        var timer = new FrameTimer(game);
        game.Runtime.SceneManager.LoadScene(GameScenes.Startup);
        timer.StepUntil(GameScenes.MainScene, 10f);
        timer.StepSeconds(1f);
        game.Host.TapObject(PlayButton);
        timer.StepUntil(GameScenes.CharacterSelect, 5f);
        timer.StepSeconds(1.5f);
        if (game.HasScene(GameScenes.Level))
        {
            game.Host.TapObject(FirstCard);
            timer.StepUntil(GameScenes.Level, 6f);
            timer.StepSeconds(0.5f);
        }
        if (game.Faults > 0) Console.Error.WriteLine($"  {game.Faults} fault(s):\n{game.FaultReport}");
        return (timer.Loads, game.Faults);
    }

    private const string PlayButton = "Canvas/MainMenu/AnimationHolder/PlayPulse/Play";
    private const string FirstCard = "Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card";

    private static IEnumerable<(string Scene, double Load, double Next)> FreshProcess()
    {
        var info = new ProcessStartInfo(Window.GameExecutable.BenchExecutable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in Window.GameExecutable.BenchArgs("scenes-once")) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        _ = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (!process.WaitForExit(60000)) { process.Kill(); throw new TimeoutException("a fresh game's scene loads did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"a fresh game's scene loads failed (exit {process.ExitCode})");
        return lines.Select(ParseLoad).ToArray();
    }

    private static (string Scene, double Load, double Next) ParseLoad(string line)
    {
        var parts = line.Trim().Split(' ');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return (parts[0], double.Parse(parts[1], inv), double.Parse(parts[2], inv));
    }

    /// <summary>
    /// The same flow played by the game's executable in a fresh process, headless or in a window,
    /// from its own log lines of each scene's build and first frame.
    /// </summary>
    private static List<(string Scene, double Load, double Next)> GameLoads(TextWriter output, bool window)
    {
        var found = new List<(string Scene, double Load, double Next)>();
        var executable = Window.GameExecutable.Find();
        var what = window ? "window" : "game headless";
        if (executable is null || (window && !Window.XvfbDisplay.IsInstalled))
        {
            output.WriteLine($"  {what}: needs {(window ? "Xvfb and " : "")}a built game; skipped");
            return found;
        }
        using var display = window ? Window.XvfbDisplay.Start() : null;
        var data = Path.Combine(Path.GetTempPath(), "smile-bench-scenes-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var script = Path.Combine(data, "flow.txt");
            Directory.CreateDirectory(data);
            File.WriteAllLines(script, new[]
            {
                "expect-scene MainScene 30", "wait 1", $"tapobj {PlayButton}", "expect-scene CharacterSelect 20", "wait 1.5",
                $"tapobj {FirstCard}", "expect-scene Level 30", "wait 1", "quit",
            });
            var args = new List<string> { "--data-dir", data, "--seed", "1", "--script", script };
            if (!window) args.Add("--headless");
            var info = display?.StartInfo(executable, args) ?? new ProcessStartInfo(executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (display is null) foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            _ = process.StandardOutput.ReadToEndAsync();
            var log = process.StandardError.ReadToEnd();
            process.WaitForExit(60000);
            var pattern = new System.Text.RegularExpressions.Regex(@"Scene '(\w+)' up: built in ([\d.]+) ms, its first frame ([\d.]+) ms");
            foreach (System.Text.RegularExpressions.Match m in pattern.Matches(log))
                found.Add((m.Groups[1].Value, double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture)));
            output.WriteLine($"  {what}: {executable}, a fresh process, {found.Count} scene loads logged");
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return found;
    }

    private static double Median(double[] sorted) => sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];

    /// <summary>Steps the game a frame at a time, timing each, and notes the frame of each scene change and the one after.</summary>
    private sealed class FrameTimer
    {
        private readonly GameBenchHost _game;
        private string? _loadedDuringFrame;

        public FrameTimer(GameBenchHost game)
        {
            _game = game;
            game.Runtime.SceneManager.SceneLoaded += scene => _loadedDuringFrame = scene.Name;
        }

        public List<(string Scene, double LoadMs, double NextMs)> Loads { get; } = new();

        public void StepUntil(string scene, float maxSeconds)
        {
            var frames = _game.Host.FramesFor(maxSeconds);
            for (var i = 0; i < frames && _game.ActiveScene != scene; i++) Step();
            if (_game.ActiveScene != scene) throw new InvalidOperationException($"scene '{scene}' did not come within {maxSeconds} s (scene '{_game.ActiveScene}')");
        }

        public void StepSeconds(float seconds)
        {
            for (var i = _game.Host.FramesFor(seconds); i > 0; i--) Step();
        }

        private void Step()
        {
            _loadedDuringFrame = null;
            var ms = TimeFrame();
            if (_loadedDuringFrame is not { } scene) return;
            Loads.Add((scene, ms, TimeFrame()));
        }

        private double TimeFrame()
        {
            var start = Stopwatch.GetTimestamp();
            _game.Host.Step();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
