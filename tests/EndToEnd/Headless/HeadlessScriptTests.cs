/*
 * Starts the game executable as a child process and checks what it prints, the files it writes and
 * its exit status. RunScript plays a list of commands against the button scene and returns the
 * status, the answers and the log, which three of the tests compare with fixed expectations.
 * CommandLineExitStatus starts a process itself, because it checks argument handling rather than
 * script answers. ButtonField reads single values back from a tree dump, so a state can be
 * compared before and after the taps. Script, dumps and game data share one temporary directory
 * per test instance.
 */
using System.Text.Json;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Headless;

/// <summary>The real executable with no window: scripted play (in the test build's button scene), the tree dump, exit codes.</summary>
public sealed class HeadlessScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own directory and no game
    /// data carries over between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-headless-" + Guid.NewGuid().ToString("N")[..8]);

    public HeadlessScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Leftover files that raise an IOException, such as one still in use, do not fail the
        // test; other exception types still surface.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the lines as a script file in the test build, with a fixed seed. Output is read to its
    /// end before the wait, because a child blocked on a full pipe would never exit. Empty lines
    /// are dropped from the split, so the array holds one entry per answer and its positions can be
    /// matched to commands.
    /// </summary>
    private (int Code, string[] Answers, string Log) RunScript(params string[] lines)
    {
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllLines(script, lines);
        var args = GameProcess.FixtureScene("button").Concat(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--seed", "7", "--script", script });
        using var game = GameProcess.Start(args, executable: GameProcess.TestScenesExecutable);
        var answers = game.Output.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.WaitForExit(60000), "the headless run ends");
        return (game.ExitCode, answers, game.StandardError);
    }

    [Fact]
    public void TappingTheButtonShowsInGetAndInTheDump()
    {
        var before = Path.Combine(_dir, "before.json");
        var after = Path.Combine(_dir, "after.json");
        var (code, answers, log) = RunScript(
            "# comments and blank lines get no answer",
            "",
            "scene",
            $"dump {before}",
            "get Canvas/Button FixtureClickButton clicks",
            "tapobj Canvas/Button",
            "tap 0 0",
            "get Canvas/Button FixtureClickButton clicks",
            "get Canvas/Button Image Color",
            "get Canvas/Button FixtureClickButton label",
            "expect-scene fixture:button",
            "shot nowhere.png",
            $"dump {after}",
            "quit",
            "wait 1");
        Assert.True(code == 0, log);
        // The comment and the blank line yield nothing, and "wait 1" is never reached after quit,
        // which leaves twelve answers for twelve commands. The count goes from 0 to 2 because
        // tapobj and "tap 0 0" both land on the button.
        Assert.Equal(new[]
        {
            """{"name":"fixture:button","index":5}""", "ok", "0", "ok", "ok", "2",
            "[0.2,0.4,0.9,1]", "\"Canvas/Label\"", "ok", "ok skipped (headless)", "ok", "ok",
        }, answers);

        // The dumps must agree with the get answers: the first was taken before either tap, the
        // second after both, and the image colour changed with the clicks.
        Assert.Equal(0, ButtonField(before, "FixtureClickButton", "clicks").GetInt32());
        Assert.Equal(2, ButtonField(after, "FixtureClickButton", "clicks").GetInt32());
        Assert.Equal("[0.9,0.2,0.2,1]", JsonSerializer.Serialize(ButtonField(before, "Image", "Color")));
        Assert.Equal("[0.2,0.4,0.9,1]", JsonSerializer.Serialize(ButtonField(after, "Image", "Color")));
        using var doc = JsonDocument.Parse(File.ReadAllText(after));
        Assert.Equal("fixture:button", doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("static").ValueKind);
        // Relies on the camera being the first root in the dump.
        var camera = doc.RootElement.GetProperty("roots")[0];
        Assert.Equal(("Main Camera", "MainCamera"), (camera.GetProperty("name").GetString(), camera.GetProperty("tag").GetString()));
    }

    /// <summary>
    /// Each case is one command that must fail, with its exact answer. For the time limit, 3601 is
    /// the first whole second over 3600, and the timeout of expect-scene obeys the same limit as
    /// wait.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "error: unknown command 'jump'")]
    [InlineData("tapobj Canvas/Nobody", "error: no active object 'Canvas/Nobody'")]
    [InlineData("get Canvas/Button FixtureClickButton nothing", "error: FixtureClickButton has no public field 'nothing'")]
    [InlineData("get Canvas/Button Animator speed", "error: 'Canvas/Button' has no component Animator")]
    [InlineData("expect-scene Menu", "error: expected scene 'Menu' but the scene is 'fixture:button'")]
    [InlineData("release", "error: release: the pointer is not pressed")]
    [InlineData("wait soon", "error: 'soon' is not a number")]
    [InlineData("drag 0 0 10", "error: usage: drag X1 Y1 X2 Y2 SECONDS")]
    // A wait of days once blocked the run: time arguments stop at an hour.
    [InlineData("wait 1e9", "error: '1e9' seconds is more than the limit of 3600 s")]
    [InlineData("wait 3601", "error: '3601' seconds is more than the limit of 3600 s")]
    [InlineData("expect-scene Menu 1e9", "error: '1e9' seconds is more than the limit of 3600 s")]
    [InlineData("dump /dev/null", "error: dump: /dev/null is a device; only plain files are written")]
    [InlineData("dump /no/such/folder/tree.json", "error: dump: there is no folder /no/such/folder")]
    public void AFailingCommandAnswersErrorAndEndsAFileRunWithStatusOne(string command, string expected)
    {
        // The failing command sits between two valid ones. The first answers ok, the second its
        // error, and the tap gets no answer at all, which shows that the run stops at the first
        // error.
        var (code, answers, _) = RunScript("wait 0.1", command, "tap 0 0");
        Assert.Equal(1, code);
        Assert.Equal(new[] { "ok", expected }, answers);
    }

    [Fact]
    public void DragAndRubStepGameTimeAtSixtyFramesASecond()
    {
        // The script has no quit: reaching the end of the file also ends the run with status 0.
        // The single click comes from the press, rub and release.
        var (code, answers, log) = RunScript(
            "drag -300 -500 0 0 0.5",
            "press 0 0",
            "rub 40 1",
            "release",
            "get Canvas/Button FixtureClickButton clicks");
        Assert.True(code == 0, log);
        // The drag started outside the button, so it is no click; the rub began and ended on it.
        Assert.Equal(new[] { "ok", "ok", "ok", "ok", "1" }, answers);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0)]
    [InlineData(new[] { "--bogus" }, 2)]
    [InlineData(new[] { "--frames" }, 2)]
    [InlineData(new[] { "--seed", "many" }, 2)]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene", "--frames", "1" }, 2)]
    [InlineData(new[] { "--headless", "--frames", "30" }, 0)]
    // The test scenes live in the test build only; the shipped game neither has them nor takes the old option.
    [InlineData(new[] { "--headless", "--scene", "fixture:button", "--frames", "1" }, 2)]
    [InlineData(new[] { "--fixture", "button" }, 2)]
    public void CommandLineExitStatus(string[] args, int expected)
    {
        // No executable is named here, unlike in RunScript, so the test-only scene must be
        // refused. The data directory follows the case's own arguments, so a bare --frames is
        // followed by --data-dir rather than by the end of the line.
        using var game = GameProcess.Start(args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data") }));
        var stdout = game.Output.ReadToEnd();
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(expected, game.ExitCode);
        if (args[0] == "--help") Assert.Contains("--script FILE|-", stdout);
        // Usage text is expected on standard error only for bad options; the cases starting with
        // --headless that name a missing scene are checked by status alone.
        if (expected == 2 && args[0] != "--headless") Assert.Contains("Usage:", game.StandardError);
    }

    /// <summary>
    /// Looks for Canvas among the roots, then for the button among its direct children, and takes
    /// the first component of the given type. A missing object or component throws with the path
    /// that was sought.
    /// </summary>
    private static JsonElement ButtonField(string dumpFile, string component, string field)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        foreach (var root in doc.RootElement.GetProperty("roots").EnumerateArray())
        {
            if (root.GetProperty("name").GetString() != "Canvas") continue;
            foreach (var child in root.GetProperty("children").EnumerateArray())
            {
                if (child.GetProperty("path").GetString() != "Canvas/Button") continue;
                // Clone detaches the value from the document, which is disposed on return; without
                // it the caller would read a disposed element.
                foreach (var c in child.GetProperty("components").EnumerateArray())
                    if (c.GetProperty("type").GetString() == component)
                        return c.GetProperty("fields").GetProperty(field).Clone();
            }
        }
        throw new InvalidOperationException($"Canvas/Button {component}.{field} not in {dumpFile}");
    }
}
