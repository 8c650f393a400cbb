/*
 * Each test runs a game executable as a child process on its own temporary folder and judges it
 * from outside, by exit status, script answers, error output, log file and the settings.json left
 * behind. The tests of damaged settings and content plant their files first and then call
 * PlayToTheMenu, which plays a two-command script from a file. The signal and kill tests keep the
 * process alive instead, sending commands one by one or letting monkey play run, and end it
 * themselves. Since the data folder outlives a run, a second start in the same test reads what the
 * first one saved.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Headless;

/// <summary>
/// The real game, headless, started on damaged settings, damaged content and odd options:
/// each run must reach the main menu (or end at once with one line), keep the reason in
/// its log file, and never end on an unhandled exception.
/// </summary>
public sealed class DamagedInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets an empty folder and
    /// launch counts start afresh.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("smile-damaged-").FullName;

    public void Dispose()
    {
        // Recursive deletion removes a symbolic link itself, not its target, so the row that links
        // to /dev/zero cleans up like the others. An IOException here is swallowed so that
        // leftovers do not fail a test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Nothing is created here: a test that plants a settings file must make this folder first,
    /// while the others leave that to the game.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");
    private string SettingsFile => Path.Combine(Data, "settings.json");
    private string LogFile => Path.Combine(Data, "state", "smile-clinic.log");

    /// <summary>Plays to the main menu and quits; the answers, the exit status and the log file.</summary>
    private (int Code, string[] Answers, string Log) PlayToTheMenu(string? content = null)
    {
        var script = Path.Combine(_dir, "menu.txt");
        File.WriteAllLines(script, new[] { "expect-scene MainScene 10", "quit" });
        // With no content given the child's environment is left alone; otherwise the variable is
        // set for that one process, not for the test run.
        var env = content is null ? null : new Dictionary<string, string?> { ["SMILE_CLINIC_CONTENT"] = content };
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", Data, "--seed", "3", "--script", script }, environment: env);
        // Output is drained before waiting for the exit, because a child that fills the pipe would
        // block and never end.
        var answers = game.Output.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.WaitForExit(60000), "the run ends");
        // A run that ended before it made a log yields an empty string, so the caller's assertion
        // fails with its own message rather than on a missing file.
        var log = File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";
        Assert.DoesNotContain("Unhandled exception", game.StandardError);
        return (game.ExitCode, answers, log);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        // The pipe must exist before the game starts, hence the wait for mkfifo to finish.
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// The first value picks the case in the test's switch, so the two must be spelled alike; the
    /// second is text the log must contain.
    /// </summary>
    public static TheoryData<string, string> DamagedSettings => new()
    {
        { "version given as text", "is damaged (no format version number)" },
        { "version given as a list", "is damaged (no format version number)" },
        { "a named pipe", "is damaged (it is a named pipe, not a plain file)" },
        { "a link to /dev/zero", "is damaged (it is a device, not a plain file)" },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void A_settings_file_the_store_cannot_read_is_set_aside_and_the_game_starts(string damage, string logged)
    {
        Directory.CreateDirectory(Data);
        // The two text cases are valid JSON with only the version's type wrong, so they get past a
        // parser. Their stored count of 4 would become 5 if the old file were still used, whereas
        // a fresh file gives 1. A plain read of the pipe would block with no writer, and one of
        // /dev/zero would never reach an end.
        switch (damage)
        {
            case "version given as text": File.WriteAllText(SettingsFile, """{"version":"1","ints":{"appStartedNumber":4}}"""); break;
            case "version given as a list": File.WriteAllText(SettingsFile, """{"version":[1],"ints":{"appStartedNumber":4}}"""); break;
            case "a named pipe": MakeFifo(SettingsFile); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(SettingsFile, "/dev/zero"); break;
        }

        var (code, answers, log) = PlayToTheMenu();

        Assert.True(code == 0, log);
        Assert.Equal(new[] { "ok", "ok" }, answers);
        Assert.Contains(logged, log);
        Assert.Single(Directory.GetFileSystemEntries(Data, "settings.damaged-*.json"));
        // The next start is a normal one: the fresh file was written and reads back.
        Assert.Equal(1, ReadInt("appStartedNumber"));
        Assert.Equal(0, PlayToTheMenu().Code);
        Assert.Equal(2, ReadInt("appStartedNumber"));
    }

    /// <summary>
    /// Parses the file anew on each call, so during a live run it shows what has been saved, not
    /// what the game holds in memory. A missing key throws.
    /// </summary>
    private int ReadInt(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    [Fact]
    public void A_read_only_settings_file_is_kept_and_the_launch_count_stops_at_its_largest_value()
    {
        Directory.CreateDirectory(Data);
        // The count is already int.MaxValue: a plain increment would wrap to -2147483648, which
        // the last assertion would catch.
        const string stored = """{"version":1,"ints":{"appStartedNumber":2147483647,"sounds":1}}""";
        File.WriteAllText(SettingsFile, stored);
        File.SetAttributes(SettingsFile, FileAttributes.ReadOnly);

        var (code, answers, log) = PlayToTheMenu();

        Assert.True(code == 0, log);
        Assert.Equal(new[] { "ok", "ok" }, answers);
        Assert.Contains("is read-only, so it is kept as it is", log);
        Assert.Equal(stored, File.ReadAllText(SettingsFile));
        Assert.True(File.GetAttributes(SettingsFile).HasFlag(FileAttributes.ReadOnly));

        // The attribute is cleared so that the second run is able to save, which puts the count's
        // upper limit to the test as well.
        File.SetAttributes(SettingsFile, FileAttributes.Normal);
        Assert.Equal(0, PlayToTheMenu().Code);
        Assert.Equal(int.MaxValue, ReadInt("appStartedNumber"));
    }

    /// <summary>
    /// Deep(3) gives "layers: [[[]]]". At 20,000 levels the text is about 40 KB, below the
    /// 65536-byte limit, so it is the nesting rule that must refuse it.
    /// </summary>
    private static string Deep(int levels) => "layers: " + new string('[', levels) + new string(']', levels) + "\n";

    /// <summary>
    /// Each level lists the one before it ten times: a0 holds 10 items, a1 100, and a9 10 to the
    /// power of 10. The text itself stays under 1 KB, so a size limit cannot catch it.
    /// </summary>
    private static string AliasBomb()
    {
        var text = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (var level = 1; level <= 9; level++)
            text.Append($"a{level}: &a{level} [").Append(string.Join(", ", Enumerable.Repeat($"*a{level - 1}", 10))).Append("]\n");
        return text.Append("states: *a9\n").ToString();
    }

    /// <summary>
    /// 3000 lines of 57 characters come to about 171 KB of well-formed YAML, so only its size gives
    /// a reason to refuse it.
    /// </summary>
    private static string ManyLongLayers() =>
        "layers:\n" + string.Concat(Enumerable.Repeat("  - { wave: saw, pitch: 220, duration: 30, volume: 0.1 }\n", 3000));

    public static TheoryData<string, string, string> DamagedContent => new()
    {
        { "sounds/ButtonClick.yaml", "layers: [{ wave: sine, pitch: 440\npeak: 1\n", "unclosed [" },
        { "sounds/Music.yaml", Deep(20_000), "nested more than 100 levels" },
        { "sounds/CameraSound.yaml", "layers: &me [*me]\n", "refers to a node that contains it" },
        // About 100 KB and half a minute of synthesis before the caps.
        { "sounds/MainSound.yaml", ManyLongLayers(), "larger than 65536 bytes" },
        { "animations/Menu.controller.yaml", "states: [\n  S: { clip: {} }\ndefault: S\n", "unclosed [" },
        { "animations/PopUp.controller.yaml", AliasBomb(), "aliases are expanded" },
    };

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void A_hostile_sound_or_controller_costs_only_itself(string file, string text, string logged)
    {
        var content = Path.Combine(_dir, "content");
        ContentCopy.Make(content);
        File.WriteAllText(Path.Combine(content, file), text);
        // Started after the content is prepared, so the 30-second limit covers the game's run and
        // not the copying.
        var watch = Stopwatch.StartNew();

        var (code, answers, log) = PlayToTheMenu(content);

        Assert.True(code == 0, log);
        Assert.Equal(new[] { "ok", "ok" }, answers);
        // The file name and the reason must stand on the same log line; found on separate lines
        // they would not show which file was refused.
        var line = log.Split('\n').FirstOrDefault(l => l.Contains(Path.GetFileName(file)) && l.Contains(logged));
        Assert.True(line is not null, $"no line naming {file} and '{logged}' in:\n{log}");
        // A refusal for size concerns the whole file, so it alone is excused from naming a line.
        if (!logged.StartsWith("larger", StringComparison.Ordinal)) Assert.Contains("line ", line);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"the start took {watch.Elapsed}");
    }

    public static TheoryData<string, string> BadPathOptions => new()
    {
        { "script is a folder", "that is a folder, not a script" },
        { "script is missing", "there is no such file" },
        { "data folder is empty", "--data-dir needs a folder name" },
        { "data folder is a file", "that is a file, not a folder" },
        { "data folder under a file", "the folder cannot be made" },
    };

    [Theory]
    [MemberData(nameof(BadPathOptions))]
    public void A_path_option_that_cannot_work_ends_the_run_with_one_line_and_status_two(string problem, string said)
    {
        var file = Path.Combine(_dir, "plain.txt");
        File.WriteAllText(file, "");
        // The "data folder is empty" case means an empty name, not a folder without files. The
        // default arm serves "data folder under a file": it uses plain.txt as a parent folder,
        // which cannot be created.
        var args = problem switch
        {
            "script is a folder" => new[] { "--headless", "--data-dir", Data, "--script", _dir },
            "script is missing" => new[] { "--headless", "--data-dir", Data, "--script", Path.Combine(_dir, "none.txt") },
            "data folder is empty" => new[] { "--headless", "--data-dir", "" },
            "data folder is a file" => new[] { "--headless", "--data-dir", file },
            _ => new[] { "--headless", "--data-dir", Path.Combine(file, "data") },
        };
        using var game = GameProcess.Start(args);
        var output = game.Output.ReadToEnd();
        Assert.True(game.WaitForExit(30000));

        Assert.Equal(2, game.ExitCode);
        var lines = game.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains(said, line);
        // Script answers go to standard output, so an empty one shows that no command was answered
        // before the run ended.
        Assert.Equal("", output);
    }

    /// <summary>
    /// The statuses follow the shell convention of 128 plus the signal number: TERM is 15, giving
    /// 143, HUP is 1, giving 129, and INT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    [InlineData("INT", 130)]
    public void A_signal_to_end_saves_the_settings_and_logs_like_quitting(string signal, int status)
    {
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", Data, "--seed", "5", "--script", "-" });
        Assert.Equal("ok", game.Ask("expect-scene MainScene 10"));
        Assert.Equal("ok", game.Ask("wait 1.5"));
        Assert.Equal(1, ReadInt("sounds"));
        // Headless time stands still between commands: this change is not saved until the game ends.
        Assert.Equal("ok", game.Ask("tapobj Canvas/MainMenu/AnimationHolder/SoundButton"));
        // Real time passes here but game time does not. The file still reads 1 afterwards, so the
        // 0 found after the exit must come from the save made on the signal.
        Thread.Sleep(300);
        Assert.Equal(1, ReadInt("sounds"));

        game.Signal(signal);

        Assert.True(game.WaitForExit(20000), "the game ends on the signal");
        Assert.Equal(status, game.ExitCode);
        var log = File.ReadAllText(LogFile);
        Assert.Contains($"SIG{signal} received: saving the settings and closing", log);
        Assert.EndsWith("Goodbye", log.TrimEnd());
        Assert.Equal(0, ReadInt("sounds"));
    }

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_ends_monkey_play_too_even_though_the_game_is_started_again_after_its_own_quits(string signal, int status)
    {
        // The count is huge so that play cannot run out before the signal, which leaves the signal
        // as the cause of the exit.
        using var game = GameProcess.Start(new[] { "--monkey", "100000000", "--seed", "5", "--data-dir", Data });
        // Waiting for the log line makes sure that monkey play has begun; a signal sent earlier
        // would test the start-up instead.
        Assert.True(SpinUntil(() => File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("Monkey play:"), 20000), game.StandardError);
        Thread.Sleep(500);

        game.Signal(signal);

        Assert.True(game.WaitForExit(20000), "the monkey run ends on the signal");
        Assert.Equal(status, game.ExitCode);
        Assert.EndsWith("Goodbye", File.ReadAllText(LogFile).TrimEnd());
    }

    [Fact]
    public void The_sound_switch_is_on_disk_within_a_second_so_a_killed_game_keeps_it()
    {
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", Data, "--seed", "5", "--script", "-" });
        Assert.Equal("ok", game.Ask("expect-scene MainScene 10"));
        Assert.Equal("ok", game.Ask("wait 1.5"));
        Assert.Equal(1, ReadInt("sounds"));

        Assert.Equal("ok", game.Ask("tapobj Canvas/MainMenu/AnimationHolder/SoundButton"));
        // This steps game time past the delayed save. KILL cannot be handled, so nothing can be
        // written at the exit and the 0 must already be on disk.
        Assert.Equal("ok", game.Ask("wait 1.1"));
        game.Signal("KILL");
        Assert.True(game.WaitForExit(20000));

        Assert.Equal(0, ReadInt("sounds"));
    }

    /// <summary>
    /// Polls about every 50 ms and returns false on timeout, leaving the caller to fail with its
    /// own message. An IOException counts as "not yet", since the log may be in use by the game
    /// while it is read.
    /// </summary>
    private static bool SpinUntil(Func<bool> condition, int timeoutMs)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            try { if (condition()) return true; }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        return false;
    }

    [Fact]
    public void An_error_nobody_catches_is_written_to_the_log_file_before_the_process_ends()
    {
        // Runs the test-scenes executable on its "crash" fixture. The exception is thrown on a
        // thread of the fixture's own, where a catch around the game's main loop could not see it,
        // yet the log must hold its type and message.
        using var game = GameProcess.Start(GameProcess.FixtureScene("crash").Concat(new[] { "--headless", "--data-dir", Data, "--frames", "100000" }),
            executable: GameProcess.TestScenesExecutable);
        Assert.True(game.WaitForExit(30000), "the crashed run ends");

        Assert.NotEqual(0, game.ExitCode);
        var log = File.ReadAllText(LogFile);
        Assert.Contains("[Error] The game stopped on an unexpected error: System.InvalidOperationException: the fixture crashed on its own thread", log);
    }
}
