/*
 * Runs the game through sh with its standard output redirected to a regular file, then checks the
 * order and completeness of the lines in it. One test lets the shell, the log and the answers
 * share a single open file; the other appends from the test process between commands sent over
 * standard input. Info builds the start settings for both, and Send paces the second test by
 * polling the file for answers.
 */
using System.Diagnostics;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Headless;

/// <summary>
/// Script answers when standard output is a regular file that others write too (the shell,
/// the game's own log, a second process appending): every answer lands at the file's end
/// and nobody's lines are overwritten.
/// </summary>
public sealed class SharedOutputFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-shared-out-" + Guid.NewGuid().ToString("N")[..8]);

    public SharedOutputFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Output => Path.Combine(_dir, "out.txt");
    private string DataDirectory => Path.Combine(_dir, "data");

    [Theory]
    [InlineData(">", "")]
    [InlineData(">>", "earlier\n")]
    public void TheShellTheLogAndTheAnswersShareOneFile(string redirect, string already)
    {
        // The content already there tells the two redirects apart: ">" truncates it away, while
        // ">>" must keep "earlier" as the first line.
        File.WriteAllText(Output, already);
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllLines(script, new[] { "wait 0.1", "wait 0.1", "quit" });
        // The shell writes before and after the game; the game's log goes to the same open file.
        var shell = $"{{ echo before; \"$0\" --headless --data-dir \"$1\" --seed 1 --script \"$2\"; echo after; }} {redirect} \"$3\" 2>&1";
        // Arguments after the sh -c text become $0, $1, $2 and $3, so the paths reach the shell as
        // data and need no escaping in the command.
        using (var sh = Process.Start(Info("sh", "-c", shell, GameProcess.Executable, DataDirectory, script, Output))!)
            Assert.True(sh.WaitForExit(60000), "the run ends");

        var lines = File.ReadAllLines(Output);
        // Log lines start with a bracket and may fall anywhere between the answers, so they are
        // set aside before the order is compared.
        var notLog = lines.Where(l => !l.StartsWith('[')).ToArray();
        var expected = (already.Length > 0 ? new[] { "earlier" } : Array.Empty<string>()).Concat(new[] { "before", "ok", "ok", "ok", "after" });
        Assert.True(expected.SequenceEqual(notLog), string.Join('\n', lines));
        // Finding this log line whole shows that the log really went to the shared file and was
        // not overwritten.
        Assert.Contains("[Info] Goodbye", lines);
    }

    [Fact]
    public void AnAnswerAfterAnotherWriterAppendedGoesBelowItsLine()
    {
        // The file must exist before Send first polls it, which may happen before the shell has
        // opened it.
        File.WriteAllText(Output, "");
        // exec replaces the shell with the game, so waiting and killing act on the game itself.
        // The plain ">" opens without append mode: after "ok\n" the offset is 3, and an answer
        // written there would turn "other" into "ok" and "er". The log is discarded so that the
        // file can be compared exactly.
        var info = Info("sh", "-c", "exec \"$0\" --headless --data-dir \"$1\" --seed 1 --script - > \"$2\" 2>/dev/null", GameProcess.Executable, DataDirectory, Output);
        info.RedirectStandardInput = true;
        using var game = Process.Start(info)!;
        try
        {
            Send(game, "wait 0.1", answersSoFar: 1);
            // A second writer with its own open file, appending while the game runs.
            File.AppendAllText(Output, "other\n");
            Send(game, "wait 0.1", answersSoFar: 2);
            Send(game, "quit", answersSoFar: 3);
            Assert.True(game.WaitForExit(30000), "the game quits");
            Assert.Equal(new[] { "ok", "other", "ok", "ok" }, File.ReadAllLines(Output));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Sends one command and blocks until the file holds answersSoFar lines reading "ok", a running
    /// total rather than a count for this command. This guarantees that the other writer's line
    /// falls between two answers. An early exit or 30 seconds without the answer throws with the
    /// file's content.
    /// </summary>
    private void Send(Process game, string command, int answersSoFar)
    {
        game.StandardInput.WriteLine(command);
        game.StandardInput.Flush();
        var watch = Stopwatch.StartNew();
        while (File.ReadAllLines(Output).Count(l => l == "ok") < answersSoFar)
        {
            if (watch.ElapsedMilliseconds > 30000 || game.HasExited)
                throw new TimeoutException($"no answer to '{command}'; the file holds:\n{File.ReadAllText(Output)}");
            Thread.Sleep(20);
        }
    }

    private static ProcessStartInfo Info(string program, params string[] args)
    {
        // Redirecting standard input requires UseShellExecute to be false.
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
