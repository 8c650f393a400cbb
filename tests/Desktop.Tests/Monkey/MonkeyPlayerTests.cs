using SmileClinic.Desktop.Hosting;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Desktop.Services;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.TestScenes;

namespace SmileClinic.Desktop.Tests.Monkey;

public sealed class MonkeyPlayerTests
{
    private const string QuitScene = "fixture:monkey-quit";
    private const string MainScene = "MainScene";

    /// <summary>Counts the quit notifications it hears from a persistent object, as the game's quit-time keeper does.</summary>
    private sealed class QuitListener : Behaviour
    {
        public int Quits;
        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>The headless host, or one whose window closes after <paramref name="closeAfter"/> frames.</summary>
    private sealed class ClosingHost(HeadlessFrameHost inner, int? closeAfter) : IFrameHost
    {
        public Runtime Runtime => inner.Runtime;
        public bool IsHeadless => true;
        public float LastFrameSeconds => inner.LastFrameSeconds;
        public int FramesRun => inner.FramesRun;
        public bool StepFrame() => (closeAfter is not { } limit || inner.FramesRun < limit) && inner.StepFrame();
        public void Enqueue(InputEvent e) => inner.Enqueue(e);
        public bool CaptureNextFrame(string path) => false;
        public string? TakeCaptureResult() => null;
    }

    private sealed record Played(MonkeySummary Summary, int Code, Runtime Runtime, DesktopQuit Quit, MemorySettingsStore Settings, QuitListener Listener, MemoryLogSink Log, List<(int Quits, string Scene)> Loads);

    private static Played Play(string relaunchScene, long events, int? closeAfter = null)
    {
        var services = new PlatformServices();
        var settings = new MemorySettingsStore();
        var quit = new DesktopQuit();
        services.Settings = settings;
        services.Application = quit;
        var runtime = Runtime.Create(services, seed: 3);
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        var manager = runtime.SceneManager;
        manager.AddToBuild(QuitScene, MonkeyFixtures.Quit);
        // The main menu here is a lone button: once play is there it stays there.
        manager.AddToBuild(MainScene, FixtureScenes.Get("button")!);
        manager.LoadScene(QuitScene);
        var listener = runtime.Persistent.CreateObject("Listener").AddComponent<QuitListener>();
        var input = new InputRouter { EngineSink = runtime.Input.Enqueue };
        var setup = new GameSetup { Runtime = runtime, Log = runtime.Log, Input = input, FillDrawList = static (_, _) => { }, Quit = quit };
        var host = new ClosingHost(new HeadlessFrameHost(setup), closeAfter);
        var player = new MonkeyPlayer(host, quit, relaunchScene, runtime.Log, seed: 11, events);
        // Which scene each load brought, with the quits counted by then.
        var loads = new List<(int, string)>();
        manager.SceneLoaded += scene => loads.Add((player.Summary.Quits, scene.Name));
        var code = player.Run();
        return new Played(player.Summary, code, runtime, quit, settings, listener, log, loads);
    }

    [Fact]
    public void AQuitTheGameAsksForStartsItAgainAndPlayGoesOn()
    {
        var run = Play(MainScene, 4000);
        Assert.True(run.Code == 0, run.Summary.Format());
        Assert.Equal((MonkeyExit.Completed, 4000L, 1), (run.Summary.Exit, run.Summary.Events, run.Summary.Quits));
        Assert.False(run.Quit.Requested);
        // The game heard the quit and its settings were written, as on a real quit.
        Assert.Equal(1, run.Listener.Quits);
        Assert.True(run.Settings.FlushCount >= 1);
        // The load after the quit is the main menu, and play stayed there to the end.
        Assert.Equal((1, MainScene), run.Loads.Single(l => l.Quits > 0));
        Assert.Equal(MainScene, run.Runtime.SceneManager.ActiveSceneName);
        Assert.Contains((MainScene, 1), run.Summary.Scenes);
        Assert.Equal(1, run.Summary.SceneChanges);
        Assert.Contains(" quits=1 ", run.Summary.Format());
        Assert.Contains("exit=completed", run.Summary.Format());
        Assert.True(run.Log.Contains("Monkey: the game quit (quit 1, seed 11"), "the quit is logged");
    }

    // The window closing (after one quit and start), and a game whose first scene is not there to start again.
    [Theory]
    [InlineData(MainScene, 600, MainScene)]
    [InlineData("Nowhere", null, QuitScene)]
    public void PlayEndsWhenItCannotGoOn(string relaunchScene, int? closeAfter, string lastScene)
    {
        var run = Play(relaunchScene, 4000, closeAfter);
        Assert.Equal((MonkeyExit.GameQuit, 1, 1), (run.Summary.Exit, run.Summary.Quits, run.Listener.Quits));
        Assert.InRange(run.Summary.Events, 0, 3999);
        Assert.Equal(lastScene, run.Runtime.SceneManager.ActiveSceneName);
        if (closeAfter is { } frames) Assert.InRange(run.Summary.Frames, frames, frames + 1);
        else Assert.True(run.Log.Contains("Monkey: the game cannot start again after quitting: Scene 'Nowhere'"), "the failed start is logged");
    }
}
