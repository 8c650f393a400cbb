using System.Diagnostics;
using System.Globalization;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// Monkey play: random input as fast as the host runs frames, through every scene the
/// game reaches. Each frame the finger queues its events, the host runs the frame, and the
/// stuck detector moves on by the frame's game time. Every fault the engine reports is
/// logged with the seed and the number of the last event sent, so a run can be replayed
/// with the same seed. The run ends when the events are spent, the game is stuck, the host
/// stops (the window closed), or after <see cref="MaxFaults"/> faults (a fault every frame
/// would only repeat itself).
///
/// A quit the game asks for does not end the run: it is counted, the game hears about it as
/// on a real quit (the quit notification, the settings written), the request is taken back
/// and the game starts again from <see cref="_relaunchScene"/>, as a child opening it again
/// would. Only when that scene cannot be loaded does the quit end the run.
/// </summary>
internal sealed class MonkeyPlayer
{
    public const int MaxFaults = 100;

    private readonly IFrameHost _host;
    private readonly DesktopQuit _quit;
    private readonly string _relaunchScene;
    private readonly Log _log;
    private readonly int _seed;
    private readonly int? _frameLimit;
    private readonly string? _stuckDumpFile;
    private readonly NavigationFinder _finder;
    private readonly MonkeyFinger _finger;
    private readonly StuckDetector _stuck;
    private readonly MonkeySummary _summary = new();
    private bool _firstSceneLive;

    /// <param name="quit">Where the game's own quit requests land.</param>
    /// <param name="relaunchScene">The scene a launch after a quit starts in.</param>
    /// <param name="stuckDumpFile">Where the live tree is written when the game is found stuck, to see what held it.</param>
    public MonkeyPlayer(IFrameHost host, DesktopQuit quit, string relaunchScene, Log log, int seed, long events, int? frameLimit = null, string? stuckDumpFile = null)
    {
        _stuckDumpFile = stuckDumpFile;
        _host = host;
        _quit = quit;
        _relaunchScene = relaunchScene;
        _log = log;
        _seed = seed;
        _frameLimit = frameLimit;
        var runtime = host.Runtime;
        _finder = new NavigationFinder(runtime);
        _finger = new MonkeyFinger(seed, events, runtime, _finder, host.Enqueue);
        _stuck = new StuckDetector(runtime, _finder);
        _finger.NavigationLooked = _stuck.NavigationLooked;
        _summary.Seed = seed;
    }

    public MonkeySummary Summary => _summary;
    public string StuckDetail => _stuck.Detail;

    public int Run()
    {
        var runtime = _host.Runtime;
        runtime.Faults.Faulted += OnFault;
        runtime.SceneManager.SceneLoaded += OnSceneLoaded;
        var allocated = GC.GetTotalAllocatedBytes();
        var clock = Stopwatch.StartNew();
        try
        {
            _summary.Exit = Play();
        }
        finally
        {
            runtime.Faults.Faulted -= OnFault;
            runtime.SceneManager.SceneLoaded -= OnSceneLoaded;
        }
        _summary.WallSeconds = clock.Elapsed.TotalSeconds;
        _summary.AllocatedBytes = GC.GetTotalAllocatedBytes() - allocated;
        // Faults from before the monkey subscribed (building the first scene) count as well.
        _summary.Faults = Math.Max(_summary.Faults, runtime.Faults.Count);
        _summary.Events = _finger.Sent;
        _summary.LongestBlocked = _stuck.LongestBlocked;
        _summary.LongestStay = _stuck.LongestStay;
        _summary.NavigationTaps = _finger.NavigationTaps;
        if (_stuck.Detail.Length > 0)
        {
            _log.Error($"Monkey stuck (seed {_seed}, event {_finger.Sent}, frame {_summary.Frames}): {_stuck.Detail}");
            DumpStuckTree();
        }
        _log.Info(_summary.Format());
        return _summary.ExitCode;
    }

    private MonkeyExit Play()
    {
        var scenes = _host.Runtime.SceneManager;
        // Input starts once the first scene is live and has started, as for scripts.
        do
        {
            if (!StepFrame()) return MonkeyExit.GameQuit;
        }
        while (scenes.IsLoading);
        if (!StepFrame()) return MonkeyExit.GameQuit;
        if (!_firstSceneLive) OnSceneLoaded(scenes.ActiveScene);

        while (!_finger.Done)
        {
            if (_frameLimit is { } limit && _host.FramesRun >= limit) return MonkeyExit.FrameLimit;
            _finger.Step();
            if (!StepFrame()) return MonkeyExit.GameQuit;
            if (_stuck.Advance(_host.LastFrameSeconds)) return _stuck.Verdict;
            if (_summary.Faults >= MaxFaults) return MonkeyExit.TooManyFaults;
        }
        return MonkeyExit.Completed;
    }

    private void DumpStuckTree()
    {
        if (_stuckDumpFile is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_stuckDumpFile))!);
            using (var stream = File.Create(_stuckDumpFile)) TreeDumper.Write(_host.Runtime, stream);
            _log.Info($"Monkey: the tree as it was stuck is in {_stuckDumpFile}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Monkey: the stuck tree could not be written to {_stuckDumpFile}: {e.Message}");
        }
    }

    private bool StepFrame()
    {
        var running = _host.StepFrame();
        _summary.Frames++;
        _summary.GameSeconds += _host.LastFrameSeconds;
        // A quit from the system (a signal) ends the run; only the game's own quit is played through.
        if (running || !_quit.Requested || _quit.BySignal) return running;
        return Relaunch();
    }

    /// <summary>The game asked to quit: what a real quit tells it, then a fresh start; false if it cannot start again.</summary>
    private bool Relaunch()
    {
        _summary.Quits++;
        var runtime = _host.Runtime;
        runtime.SendApplicationQuit();
        _quit.Withdraw();
        _log.Info($"Monkey: the game quit (quit {_summary.Quits}, seed {_seed}, event {_finger.Sent}, frame {_summary.Frames}); starting again at '{_relaunchScene}'");
        try
        {
            runtime.SceneManager.LoadScene(_relaunchScene);
        }
        catch (SceneNotFoundException e)
        {
            _log.Error($"Monkey: the game cannot start again after quitting: {e.Message}");
            return false;
        }
        return true;
    }

    private void OnSceneLoaded(Scene? scene)
    {
        if (scene is null) return;
        if (_firstSceneLive)
        {
            _summary.SceneChanges++;
            _stuck.SceneChanged();
        }
        _firstSceneLive = true;
        _summary.Visited(scene.Name);
    }

    private void OnFault(string line)
    {
        _summary.Faults++;
        var firstLine = line.AsSpan();
        var end = firstLine.IndexOf('\n');
        if (end >= 0) firstLine = firstLine[..end];
        _log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Monkey fault {_summary.Faults} (seed {_seed}, event {_finger.Sent}, frame {_summary.Frames}, {_summary.GameSeconds:0.00} s, scene '{_host.Runtime.SceneManager.ActiveSceneName}', gesture {_finger.LastGesture}): {firstLine}"));
    }
}
