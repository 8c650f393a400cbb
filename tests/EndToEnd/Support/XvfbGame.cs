using System.Diagnostics;

namespace SmileClinic.EndToEnd.Support;

/// <summary>
/// The game in its own Xvfb server, driven over its script interface on stdin, with
/// xdotool and import run against the same display. The server picks a free display
/// itself (-displayfd), so the game's shell wrapper writes DISPLAY to a file for the test.
/// </summary>
public sealed class XvfbGame : IDisposable
{
    private readonly string _dir;
    private string _display = "";
    private string _xauthority = "";

    public XvfbGame(string fixture)
        : this(GameProcess.FixtureScene(fixture).Concat(new[] { "--art-dir", GameProcess.FixtureArt }).ToArray(), GameProcess.TestScenesExecutable)
    {
    }

    private XvfbGame(string[] gameArgs, string? executable = null, Action<string>? prepareData = null, IReadOnlyDictionary<string, string?>? environment = null,
        string screen = "1280x1024x24")
    {
        _dir = Path.Combine(Path.GetTempPath(), "smile-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        prepareData?.Invoke(DataDirectory);
        var envFile = Path.Combine(_dir, "x.env");
        var wrapper = new[] { "sh", "-c", ServerScript, envFile, screen };
        for (var attempt = 1; ; attempt++)
        {
            Game = GameProcess.Start(gameArgs.Concat(new[] { "--data-dir", DataDirectory, "--script", "-" }), wrapper, executable: executable, environment: environment);
            try
            {
                // The first answer means the window is up and the scene is live.
                var ready = Game.Ask("wait 0.2", 60000);
                if (ready != "ok") throw new InvalidOperationException($"game not ready: {ready}\n{Game.StandardError}");
                break;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                // Once in a few thousand starts on a busy machine, a fresh server's display cannot be
                // opened by its first client. That says nothing about the game: start a new server.
                Game.WaitForExit(5000);
                if (!Game.StandardError.Contains("Failed to open display")) throw;
                Console.Error.WriteLine($"retrying on a new X server: {Game.StandardError.Split('\n').LastOrDefault(l => l.Contains("display"))}");
                Game.Dispose();
                foreach (var stale in Directory.GetFiles(_dir, "x.env*")) File.Delete(stale);
            }
        }
        var env = File.ReadAllLines(envFile);
        _display = env[0];
        _xauthority = env.Length > 1 ? env[1] : "";
        GameProcessId = int.Parse(env[2], System.Globalization.CultureInfo.InvariantCulture);
        WindowId = XDoTool("search", "--sync", "--name", "Smile Clinic").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
    }

    /// <summary>
    /// Starts Xvfb on a display it chooses and claims itself, then the game on it, and stops
    /// the server when the game ends. Tests run in parallel here and beside other test runs on
    /// the same machine: choosing a number from the lock files in /tmp first (xvfb-run -a) lets
    /// two servers pick the same one, and the loser fails to start. Arguments: the file for
    /// DISPLAY, the screen, then the game's command line.
    /// </summary>
    private const string ServerScript = """
        env="$0"; screen="$1"; shift
        Xvfb -displayfd 3 -screen 0 "$screen" -nolisten tcp 3>"$env.display" >/dev/null 2>"$env.xvfb.log" &
        server=$!
        trap 'kill $server 2>/dev/null' EXIT
        # The display number is written once the server accepts connections.
        until [ -s "$env.display" ]; do
          if ! kill -0 $server 2>/dev/null; then echo "Xvfb did not start:" >&2; cat "$env.xvfb.log" >&2; exit 1; fi
          sleep 0.05
        done
        DISPLAY=":$(cat "$env.display")"; export DISPLAY; unset XAUTHORITY
        # The game takes this shell's place (so its id, written for the test's signals, is this
        # shell's, and it keeps the usual handling of Ctrl+C); a watcher stops the server once
        # the game is gone.
        printf '%s\n\n%s\n' "$DISPLAY" "$$" > "$env"
        ( while kill -0 $$ 2>/dev/null; do sleep 0.2; done; kill $server 2>/dev/null ) </dev/null >/dev/null 2>&1 &
        trap - EXIT
        exec "$@"
        """;

    /// <summary>The game itself on its real content, from its first scene.</summary>
    public static XvfbGame RealGame(params string[] extraArgs) => new(extraArgs);

    /// <summary>The game itself with extra environment variables for it.</summary>
    public static XvfbGame RealGame(IReadOnlyDictionary<string, string?> environment, params string[] extraArgs) => new(extraArgs, environment: environment);

    /// <summary>The real game with its data directory prepared first (remote switches, settings).</summary>
    public static XvfbGame RealGame(Action<string> prepareData, params string[] extraArgs) => new(extraArgs, prepareData: prepareData);

    /// <summary>The game on its real content on a screen of the given size ("WIDTHxHEIGHTxDEPTH").</summary>
    public static XvfbGame RealGameOnScreen(string screen, params string[] extraArgs) => new(extraArgs, screen: screen);

    /// <summary>The game on another content folder (SMILE_CLINIC_CONTENT), from its first scene.</summary>
    public static XvfbGame RealGameWithContent(string contentFolder, params string[] extraArgs) =>
        RealGame(new Dictionary<string, string?> { ["SMILE_CLINIC_CONTENT"] = contentFolder }, extraArgs);

    public GameProcess Game { get; }
    public string WindowId { get; }
    /// <summary>The game's own process (Game is the shell that runs the server and the game, and passes on the game's exit status).</summary>
    public int GameProcessId { get; }
    public string DataDirectory => Path.Combine(_dir, "data");
    public string PathFor(string name) => Path.Combine(_dir, name);

    /// <summary>Sends a signal by name to the game itself, not to the shell around it.</summary>
    public void Signal(string name) => GameProcess.Signal(GameProcessId, name);

    public string XDoTool(params string[] args) => Run("xdotool", args);

    /// <summary>
    /// Lets the game run until a script query gives the expected answer, at most <paramref name="seconds"/>
    /// of real time, and returns the last answer. Input sent with xdotool reaches the X server and then
    /// the game in their own time, which on a busy machine can be longer than any fixed wait.
    /// </summary>
    public string WaitForAnswer(string query, string expected, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var answer = Game.Ask(query);
            if (answer == expected || clock.Elapsed.TotalSeconds > seconds) return answer;
            Game.Ask("wait 0.05");
        }
    }

    /// <summary>The window as the X server shows it, independent of the game's own capture.</summary>
    public string Import(string name)
    {
        var path = PathFor(name);
        Run("import", new[] { "-window", WindowId, path });
        return path;
    }

    /// <summary>The game's own capture of its next frame.</summary>
    public string Shot(string name)
    {
        var path = PathFor(name);
        var answer = Game.Ask($"shot {path}");
        if (answer != "ok") throw new InvalidOperationException($"shot answered '{answer}'");
        return path;
    }

    private string Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        if (_xauthority.Length > 0) info.Environment["XAUTHORITY"] = _xauthority;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000)) { p.Kill(); throw new TimeoutException($"{program} {string.Join(' ', args)} hung"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }

    public void Dispose()
    {
        try
        {
            Game.Input.WriteLine("quit");
            Game.Input.Flush();
            Game.WaitForExit(10000);
        }
        catch (IOException)
        {
        }
        Game.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
