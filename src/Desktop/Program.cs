using SmileClinic.Desktop.CommandLine;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;
using SmileClinic.Game;

namespace SmileClinic.Desktop;

/// <summary>
/// The composition root: reads the command line, makes the engine and the desktop's
/// services, registers the scenes and hands over to the window or headless host.
/// The Wire* methods are the only places that name a concrete engine piece.
/// </summary>
internal static class Program
{
    public const string ContentVariable = "SMILE_CLINIC_CONTENT";

    private static int Main(string[] args) => Run(args, static _ => { });

    /// <summary>
    /// The whole run. The test build comes in here too: <paramref name="addScenes"/> puts its
    /// scenes after the game's, and <paramref name="artDirectory"/> swaps in its own pictures.
    /// </summary>
    internal static int Run(string[] args, Action<SceneManager> addScenes, string? artDirectory = null)
    {
        if (!CommandLineParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"SmileClinic: {error}");
            Console.Error.WriteLine(CommandLineParser.Usage);
            return 2;
        }
        if (artDirectory is not null) options = options with { ArtDirectory = artDirectory };
        if (options.Help)
        {
            Console.WriteLine(CommandLineParser.Usage);
            return 0;
        }
        if (PathOptions.Problem(options) is { } pathProblem)
        {
            Console.Error.WriteLine($"SmileClinic: {pathProblem}");
            return 2;
        }

        // Before any worker allocates: a thread's first block gives it a heap of its own to keep.
        if (!options.RunsHeadless) MemoryTrim.TuneAllocator();

        // Script answers own standard output; everything else goes to stderr from here on.
        var answers = options.Script is not null ? ScriptOutput.TakeOverStdout() : null;
        var paths = DesktopPaths.Resolve(options.DataDirectory);
        var services = new PlatformServices();
        // One seed for the game and the monkey, so a logged seed replays the same run.
        options = options with { Seed = options.Seed ?? Environment.TickCount };
        var runtime = Runtime.Create(services, options.Seed.Value);
        var log = runtime.Log;
        log.AddSink(new ConsoleLogSink(answers is not null ? Console.Error : Console.Out));
        using var logFile = OpenLogFile(paths, log);
        CrashLog.Attach(log, () => services.Settings);

        var quit = new DesktopQuit();
        // The settings store is made on the worker below; a signal saves whichever store is in place.
        using var signals = new QuitSignals(quit, log, () => services.Settings);
        services.Application = quit;
        var input = new InputRouter { EngineSink = runtime.Input.Enqueue };
        var setup = new GameSetup { Runtime = runtime, Log = log, Input = input, FillDrawList = static (rt, list) => rt.BuildDrawList(list), Quit = quit };

        // The rest of the composition and the content load on a worker while the window opens;
        // the window touches nothing of the runtime but its screen meanwhile. The simulated
        // services read the build settings from that content.
        var start = Task.Run(() =>
        {
            services.Settings = new JsonFileSettingsStore(paths.DataDirectory, log);
            services.Documents = new FolderDocumentStore(paths.DataDirectory, log);
            services.Cache = new FolderDocumentStore(paths.CacheDirectory, log);
            var device = new DesktopDeviceInfo();
            services.Device = device;
            services.Links = options.RecordLinks is { } record ? new FileRecordingLinkOpener(record, log) : new OnFirstUseLinkOpener(() => new DesktopLinkOpener(log));
            var clock = new DesktopClock(options.Now ?? DateTime.Now, () => runtime.Time.UnscaledTime);
            services.Clock = clock;
            services.RemoteConfig = new JsonFileRemoteConfig(paths.DataDirectory, log);
            services.Analytics = new JsonLinesAnalyticsSink(paths.DataDirectory, clock, log);
            log.Info($"Smile Clinic ({BuildKind.Describe()}) on {device.Description}, {device.MemoryMegabytes} MB; data in {paths.DataDirectory}");
            // The headless game plays no sound at all; the window game knows once its audio device is up.
            var audible = options.RunsHeadless ? Task.FromResult(false) : setup.SoundsAudible.Task;
            var scene = RegisterScenes(runtime, options, log, paths, addScenes, setup.FirstFrameShown.Task, audible);
            SimulatedServices.Wire(runtime, Game.Ads.BuildSettings.Load(services.Resources, log), options.Seed.Value);
            return scene;
        });
        var app = new DesktopApp(options, setup, paths, FontChooser.DefaultPreference, answers);
        return app.Run(start);
    }

    private static FileLogSink? OpenLogFile(DesktopPaths paths, Log log)
    {
        var directory = Path.GetDirectoryName(paths.LogFile);
        if (string.IsNullOrEmpty(directory)) return null;
        var sink = new FileLogSink(directory, Path.GetFileName(paths.LogFile));
        log.AddSink(sink);
        return sink;
    }

    /// <summary>
    /// Puts the game's scenes in the build list (start-up scene at index 0), then any further
    /// scenes, and returns the scene to start in.
    /// </summary>
    private static string? RegisterScenes(Runtime runtime, DesktopOptions options, Log log, DesktopPaths paths, Action<SceneManager> addScenes, Task firstFrame, Task<bool> audible)
    {
        var manager = runtime.SceneManager;
        // Another content folder (to try edited scenes or sounds without a build) comes from the environment.
        var contentRoot = Environment.GetEnvironmentVariable(ContentVariable) is { Length: > 0 } other ? Path.GetFullPath(other) : GameContent.FindContentRoot();
        if (contentRoot is null) log.Error($"No content folder next to {AppContext.BaseDirectory}: the game has nothing to show");
        else GameContent.Load(runtime, contentRoot, new[] { GameScenes.ComponentAssembly }, GameScenes.BuildOrder,
            paths.SoundCacheDirectory, soundsInBackground: !options.RunsHeadless, synthesisGate: firstFrame, soundsAudible: audible,
            artSizesFile: paths.ArtSizesFile);
        addScenes(manager);
        var start = options.Scene is { } scene ? (manager.IndexOf(scene) >= 0 ? scene : null) : manager.BuildCount > 0 ? manager.NameOf(0) : null;
        // Its files are read on a worker while the window opens.
        if (start is not null) manager.PrepareScene(start);
        return start;
    }
}
