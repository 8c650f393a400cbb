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
/// Run 1 is a cold start (JIT, first file reads); runs 2..N are fresh games in the same process.
/// </summary>
public sealed class SceneLoadBench : IReportCase
{
    private const int Runs = 8;
    private const double TargetMs = 150;

    private static readonly string[] Flow = { GameScenes.Startup, GameScenes.Splash, GameScenes.MainScene, GameScenes.CharacterSelect, GameScenes.Level };

    public string Name => "scenes";
    public string Description => $"each scene load of the game's flow, headless on the real content, {Runs} fresh games (target: under {TargetMs} ms each)";

    public int Run(TextWriter output)
    {
        var loads = Flow.ToDictionary(n => n, _ => new List<double>());
        var firstFrames = Flow.ToDictionary(n => n, _ => new List<double>());
        var faults = 0;
        var levelMissing = false;
        for (var run = 0; run < Runs; run++)
        {
            using var game = GameBenchHost.Start();
            levelMissing = !game.HasScene(GameScenes.Level);
            var timer = new FrameTimer(game);

            game.Runtime.SceneManager.LoadScene(GameScenes.Startup);
            timer.StepUntil(GameScenes.MainScene, 10f);
            timer.StepSeconds(1f);
            game.Host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
            timer.StepUntil(GameScenes.CharacterSelect, 5f);
            timer.StepSeconds(1.5f);
            if (!levelMissing)
            {
                game.Host.TapObject("Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card");
                timer.StepUntil(GameScenes.Level, 6f);
                timer.StepSeconds(0.5f);
            }

            foreach (var (scene, loadMs, nextMs) in timer.Loads)
            {
                if (!loads.ContainsKey(scene)) continue;
                loads[scene].Add(loadMs);
                firstFrames[scene].Add(nextMs);
            }
            faults += game.Faults;
            if (game.Faults > 0) output.WriteLine($"  run {run + 1}: {game.Faults} fault(s):\n{game.FaultReport}");
        }

        output.WriteLine($"  {"scene",-16} {"cold load",10} {"cold next",10} {"warm load median",17} {"max",7} {"warm next median",17} {"max",7}");
        foreach (var scene in Flow)
        {
            var l = loads[scene];
            var f = firstFrames[scene];
            if (l.Count == 0)
            {
                output.WriteLine($"  {scene,-16} not loaded{(scene == GameScenes.Level && levelMissing ? ": content/scenes/Level.scene.yaml is missing" : "")}");
                continue;
            }
            var warmL = l.Skip(1).Order().ToArray();
            var warmF = f.Skip(1).Order().ToArray();
            var verdict = l.Max() + f.Max() < TargetMs ? "under target" : "OVER TARGET";
            output.WriteLine($"  {scene,-16} {l[0],10:F1} {f[0],10:F1} {Median(warmL),17:F1} {warmL.LastOrDefault(),7:F1} {Median(warmF),17:F1} {warmF.LastOrDefault(),7:F1}  {verdict}");
        }
        output.WriteLine("  (ms; 'load' = the frame that destroys the old scene, builds the new one and makes it live; 'next' = its Start calls and first update;");
        output.WriteLine("   the verdict takes the worst load + the worst next frame of all runs, cold included)");
        return faults;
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
