using System.Diagnostics;
using SmileClinic.Desktop.Art;
using SmileClinic.Desktop.CommandLine;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// Runs the game once it is composed: opens the window (or not), loads the first
/// scene, then plays frames freely or as a script asks, and shuts down in order
/// (quit notification, settings flushed, window closed).
/// </summary>
internal sealed class DesktopApp
{
    private readonly DesktopOptions _options;
    private readonly GameSetup _setup;
    private readonly DesktopPaths _paths;
    private readonly IReadOnlyList<string> _fontPreference;
    private readonly TextWriter? _answers;

    public DesktopApp(DesktopOptions options, GameSetup setup, DesktopPaths paths, IReadOnlyList<string> fontPreference, TextWriter? answers)
    {
        _options = options;
        _setup = setup;
        _paths = paths;
        _fontPreference = fontPreference;
        _answers = answers;
    }

    public string ArtDirectory => _options.ArtDirectory is { } dir ? Path.GetFullPath(dir)
        : Environment.GetEnvironmentVariable(Program.ContentVariable) is { Length: > 0 } content ? Path.Combine(Path.GetFullPath(content), "art")
        : Path.Combine(AppContext.BaseDirectory, "content", "art");

    public int Run(string? startScene)
    {
        var log = _setup.Log;
        var runtime = _setup.Runtime;
        if (startScene is not null)
        {
            try { runtime.SceneManager.LoadScene(startScene); }
            catch (Engine.Scenes.SceneNotFoundException e)
            {
                log.Error(e.Message);
                return 2;
            }
        }

        if (_options.RunsHeadless)
        {
            var headless = new HeadlessFrameHost(_setup);
            return Play(headless);
        }

        using var window = new WindowHost(_setup);
        window.Open(_options.WindowSize, CreateRenderer, Path.Combine(ArtDirectory, "ui", "icon.svg"));
        AudioOutput.Of(runtime).Device = window.OpenAudio();
        return Play(window);
    }

    private Renderer CreateRenderer()
    {
        var log = _setup.Log;
        var cache = Environment.GetEnvironmentVariable("SMILE_CLINIC_ART_CACHE") == "0" ? null : _paths.ArtCacheDirectory;
        var art = new ArtLibrary(ArtDirectory, log, cache);
        log.Info($"Art folder {ArtDirectory}: {art.Count} SVG files");
        var (face, _) = FontChooser.Choose(_fontPreference, log);
        return new Renderer(art, new GlyphAtlas(face));
    }

    private int Play(IFrameHost host)
    {
        var code = _options.Monkey is { } events ? PlayMonkey(host, events)
            : _options.Script is { } script ? PlayScript(host, script)
            : PlayFree(host);
        Shutdown();
        return _setup.Quit.BySignal ? _setup.Quit.ExitCode : code;
    }

    private int PlayFree(IFrameHost host)
    {
        var started = Process.GetCurrentProcess().StartTime;
        var limit = _options.Frames;
        while (limit is null || host.FramesRun < limit)
        {
            if (!host.StepFrame()) break;
            if (host.FramesRun == 1 && !host.IsHeadless) ReportStartup(host, started);
        }
        return _setup.Quit.Requested ? _setup.Quit.ExitCode : 0;
    }

    private int PlayMonkey(IFrameHost host, int events)
    {
        var seed = _options.Seed ?? 0;
        _setup.Log.Info($"Monkey play: {events} events, seed {seed}, {(host.IsHeadless ? "headless" : "in a window")}");
        var dump = Path.Combine(_paths.DataDirectory, "monkey-stuck.json");
        // A launch after a quit goes through the splash, which counts it, to the main menu.
        return new MonkeyPlayer(host, _setup.Quit, Game.GameScenes.Splash, _setup.Log, seed, events, _options.Frames, dump).Run();
    }

    private void ReportStartup(IFrameHost host, DateTime started)
    {
        var firstFrame = (DateTime.Now - started).TotalMilliseconds;
        var stats = (host as WindowHost)?.Renderer?.Art.LastBuild;
        _setup.Log.Info(FormattableString.Invariant($"Start-up: first frame drawn {firstFrame:0} ms after the process started; art rasterised in {stats?.TotalMs ?? 0:0} ms"));
    }

    private int PlayScript(IFrameHost host, string script)
    {
        ScriptSource source;
        try { source = ScriptSource.Open(script); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _setup.Log.Error($"Script {script} could not be read: {e.Message}");
            return 2;
        }
        var runner = new ScriptRunner(host);
        var answers = _answers ?? Console.Out;
        // The first command sees the first scene live and started: it loads at the end
        // of a frame, and its Start calls run in the frame after.
        do
        {
            if (!host.StepFrame()) return 1;
        }
        while (_setup.Runtime.SceneManager.IsLoading);
        if (!host.StepFrame()) return 1;
        while (true)
        {
            // Headless time only moves when a command moves it; a window keeps drawing while it waits.
            // Headless waits come in slices so that a quit from outside (a signal) is seen.
            if (!source.TryNext(out var line, host.IsHeadless ? 100 : 0))
            {
                if (host.IsHeadless)
                {
                    if (_setup.Quit.Requested) return 0;
                    continue;
                }
                if (!host.StepFrame()) return 0;
                continue;
            }
            if (line is null) return 0;
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var answer = runner.Execute(trimmed);
            answers.WriteLine(answer.Text);
            answers.Flush();
            if (answer.Quit) return 0;
            if (answer.IsError && source.FromFile) return 1;
            if (runner.HostClosed) return answer.IsError ? 1 : 0;
        }
    }

    private void Shutdown()
    {
        _setup.Runtime.SendApplicationQuit();
        _setup.Log.Info("Goodbye");
    }
}
