using SmileClinic.Desktop.CommandLine;
using SmileClinic.Desktop.Fixtures;
using SmileClinic.Desktop.Hosting;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop;

/// <summary>
/// The composition root: reads the command line, makes the engine and the desktop's
/// services, registers the scenes and hands over to the window or headless host.
/// The Wire* methods are the only places that name a concrete engine piece.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (!CommandLineParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"SmileClinic: {error}");
            Console.Error.WriteLine(CommandLineParser.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLineParser.Usage);
            return 0;
        }

        // Script answers own standard output; everything else goes to stderr from here on.
        var answers = options.Script is not null ? ScriptOutput.TakeOverStdout() : null;
        var paths = DesktopPaths.Resolve(options.DataDirectory);
        var services = new PlatformServices();
        var runtime = new Runtime(services, options.Seed ?? Environment.TickCount);
        var log = runtime.Log;
        log.AddSink(new ConsoleLogSink(answers is not null ? Console.Error : Console.Out));
        using var logFile = OpenLogFile(paths, log);
        log.Info($"Smile Clinic on {new DesktopDeviceInfo().Description}, {new DesktopDeviceInfo().MemoryMegabytes} MB; data in {paths.DataDirectory}");

        services.Settings = WireSettings(paths.DataDirectory, log);
        var quit = new DesktopQuit();
        var input = new InputRouter { EngineSink = WireEngineInput(runtime) };
        var setup = new GameSetup { Runtime = runtime, Log = log, Input = input, FillDrawList = WireDrawList(), Quit = quit };

        var start = RegisterScenes(runtime, input, options, log);
        if (start is null && (options.Scene ?? options.Fixture) is { } unknown)
        {
            log.Error($"Unknown scene '{unknown}'");
            return 2;
        }
        var app = new DesktopApp(options, setup, paths, FontChooser.DefaultPreference, answers);
        return app.Run(start);
    }

    private static LogFileSink? OpenLogFile(DesktopPaths paths, Log log)
    {
        try
        {
            var sink = new LogFileSink(paths.LogFile);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Log file {paths.LogFile} could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>The settings store; the JSON file store in the data directory replaces this when merged.</summary>
    private static ISettingsStore WireSettings(string dataDirectory, Log log) => new MemorySettingsStore();

    /// <summary>Where the frame's input enters the engine; the engine's input queue replaces this when merged.</summary>
    private static Action<InputEvent>? WireEngineInput(Runtime runtime) => null;

    /// <summary>How a frame's draw list is filled; the engine's draw-list builder replaces this when merged.</summary>
    private static Action<Runtime, DrawList> WireDrawList() => FixtureDrawSource.Fill;

    /// <summary>Puts the scenes in the build list and returns the one to start in.</summary>
    private static string? RegisterScenes(Runtime runtime, InputRouter input, DesktopOptions options, Log log)
    {
        var manager = runtime.SceneManager;
        // The game's scene files are registered here once they exist (scene file loader).
        foreach (var name in FixtureScenes.Names)
            manager.AddToBuild("fixture:" + name, FixtureScenes.Get(name, input)!);
        if (options.Fixture is { } fixture) return manager.IndexOf("fixture:" + fixture) >= 0 ? "fixture:" + fixture : null;
        if (options.Scene is { } scene) return manager.IndexOf(scene) >= 0 ? scene : null;
        return manager.BuildCount > 0 ? manager.NameOf(0) : null;
    }
}
