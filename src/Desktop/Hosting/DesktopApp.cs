using System.Diagnostics;
using SmileClinic.Desktop.Art;
using SmileClinic.Desktop.Audio;
using SmileClinic.Desktop.CommandLine;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Desktop.Text;
using SmileClinic.Desktop.Window;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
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

    /// <summary>
    /// Runs the game once <paramref name="content"/> (loading on a worker meanwhile) names the
    /// scene to start in. In a window the order is what makes the first picture come soon: the
    /// window opens while the content loads, the sound device starts while the renderer is made; the first
    /// scene is then built at the window's real size before the first frame, so that frame
    /// already shows it; the window icon follows once the picture is up.
    /// </summary>
    public int Run(Task<string?> content)
    {
        var log = _setup.Log;
        var runtime = _setup.Runtime;
        if (_options.RunsHeadless)
        {
            if (!StartScene(content.Result)) return 2;
            return Play(new HeadlessFrameHost(_setup));
        }

        // A first launch (or a cleared cache) rasterises the first scene's pictures before its
        // first frame: the SVG library gets ready meanwhile, beside the window opening. With
        // pictures in the cache it is not loaded at all.
        if (ArtCacheIsEmpty()) _ = Task.Run(WarmUpArt);
        using var window = new WindowHost(_setup);
        if (!window.Open(_options.WindowSize))
        {
            log.Error("No window could be opened: there is no display");
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        // The sound device starts beside the renderer; at the same time as the window's own
        // start-up, the two native libraries' initialisation can crash the process.
        var audio = Task.Run(() => new RaylibAudioDevice(log));
        window.UseRenderer(CreateRenderer());
        window.UseAudio(audio.Result);
        AudioOutput.Of(runtime).Device = audio.Result;
        // Without a device the sounds are never made; with one, each goes to the device as soon as
        // it is ready and the device's copy is the only one kept.
        _setup.SoundsAudible.TrySetResult(audio.Result.IsAvailable);
        if (!StartScene(content.Result)) return 2;
        if (audio.Result.IsAvailable && runtime.Content.Get<IClipLibrary>() is SoundLibrary sounds)
        {
            audio.Result.Hold(sounds.Clips.Values);
            // Synthesis leaves a grown heap behind; once, a few milliseconds.
            sounds.Ready.ContinueWith(_ => MemoryTrim.All(), TaskScheduler.Default);
        }
        // The first scene goes live now rather than at the end of the first frame.
        window.ApplyFirstScene();
        window.AfterFirstFrame = () =>
        {
            WindowIcon.Apply(Path.Combine(ArtDirectory, "ui", "icon.svg"), _paths.CacheDirectory, log);
            _setup.FirstFrameShown.TrySetResult();
        };
        // The start-up checks look at the very first frame drawn.
        if (Environment.GetEnvironmentVariable(FirstFrameVariable) is { Length: > 0 } firstFrame) window.CaptureNextFrame(firstFrame);
        return Play(window);
    }

    public const string FirstFrameVariable = "SMILE_CLINIC_FIRST_FRAME";

    public const string NoDisplayMessage =
        "SmileClinic: no window could be opened because there is no display; play without one with --headless, or start the game under Xvfb (xvfb-run -a SmileClinic)";

    private bool StartScene(string? startScene)
    {
        if (startScene is null)
        {
            if (_options.Scene is { } unknown)
            {
                _setup.Log.Error($"Unknown scene '{unknown}'");
                return false;
            }
            return true;
        }
        try
        {
            _setup.Runtime.SceneManager.LoadScene(startScene);
            return true;
        }
        catch (Engine.Scenes.SceneNotFoundException e)
        {
            _setup.Log.Error(e.Message);
            return false;
        }
    }

    private bool ArtCacheIsEmpty() => _paths.ArtCacheInUse is not { } cache || RasterCache.HoldsNoPictures(cache);

    private void WarmUpArt()
    {
        try
        {
            if (!SvgRasterizer.WarmUp()) _setup.Log.Warning("The SVG rasteriser drew nothing of its trial picture");
        }
        catch (Exception e)
        {
            // Only a head start: the pictures themselves report any real trouble.
            _setup.Log.Warning($"Getting the SVG rasteriser ready failed ({e.GetType().Name}: {e.Message})");
        }
    }

    private Renderer CreateRenderer()
    {
        var log = _setup.Log;
        var cache = _paths.ArtCacheInUse;
        var art = new ArtLibrary(ArtDirectory, log, cache);
        log.Info($"Art folder {ArtDirectory}: {art.Count} SVG files");
        // The font is chosen when the first text not in the cache is drawn: until then no fonts load.
        var glyphCache = cache is null ? null : new GlyphCache(Path.Combine(_paths.CacheDirectory, "glyphs"), _fontPreference, log);
        return new Renderer(art, new GlyphAtlas(() => new GlyphRasterizer(FontChooser.Choose(_fontPreference, log).Typeface), glyphCache));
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
        var limit = _options.Frames;
        while (limit is null || host.FramesRun < limit)
        {
            if (!host.StepFrame()) break;
            if (host.FramesRun == 1 && !host.IsHeadless) ReportStartup(host);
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

    private void ReportStartup(IFrameHost host)
    {
        var firstFrame = ProcessFacts.MillisecondsSinceStart();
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
