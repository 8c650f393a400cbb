using System.Diagnostics;
using System.Text;

namespace SmileClinic.EndToEnd.Support;

/// <summary>
/// The real SmileClinic executable, started from the Desktop project's build output
/// (the same configuration as these tests), optionally inside a wrapper (its own Xvfb server); or the same game
/// with the code-built test scenes ("fixture:NAME"), from the TestScenes project's output.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
    }

    public static string RepoRoot { get; } = FindRepoRoot();
    public static string FixtureArt => Path.Combine(AppContext.BaseDirectory, "Fixtures", "art");

    /// <summary>
    /// The game under test: SMILE_CLINIC_EXECUTABLE when set (CI points it at the published
    /// build; a relative path is taken from the repository's root), else the Desktop project's build output.
    /// </summary>
    public static string Executable =>
        Environment.GetEnvironmentVariable("SMILE_CLINIC_EXECUTABLE") is { Length: > 0 } chosen
            ? Path.GetFullPath(chosen, RepoRoot)
            : BuiltExecutable(Path.Combine("src", "Desktop"), "SmileClinic");

    public static string TestScenesExecutable => BuiltExecutable(Path.Combine("tests", "TestScenes"), "SmileClinic.TestScenes");

    // tests/EndToEnd/bin/<Configuration>/net10.0 -> <project>/bin/<Configuration>/net10.0
    private static string BuiltExecutable(string project, string name)
    {
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = tfm.Parent!.Name;
        return Path.Combine(RepoRoot, project, "bin", configuration, tfm.Name, name);
    }

    /// <summary>Arguments that start the test-scene build in one of its code-built scenes.</summary>
    public static string[] FixtureScene(string fixture) => new[] { "--scene", "fixture:" + fixture };

    public string StandardError { get { lock (_stderr) return _stderr.ToString(); } }
    public StreamWriter Input => _process.StandardInput;
    public StreamReader Output => _process.StandardOutput;
    public int ExitCode => _process.ExitCode;
    public int Id => _process.Id;

    /// <summary>Sends a signal by name ("TERM", "HUP", "KILL") the way a shell or the system would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", new[] { "-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    /// <param name="environment">Variables to set for the game; a null value removes one.</param>
    public static GameProcess Start(IEnumerable<string> gameArgs, IEnumerable<string>? wrapper = null, string? workingDirectory = null, string? executable = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo
        {
            // Relative paths in scripts (dump, shot) are taken from here.
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var all = (wrapper ?? Array.Empty<string>()).Concat(new[] { executable ?? Executable }).Concat(gameArgs).ToList();
        info.FileName = all[0];
        foreach (var a in all.Skip(1)) info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Sends one script command and reads its one-line answer.</summary>
    public string Ask(string command, int timeoutMs = 20000)
    {
        Input.WriteLine(command);
        Input.Flush();
        var read = Output.ReadLineAsync();
        if (!read.Wait(timeoutMs)) throw new TimeoutException($"no answer to '{command}'; stderr:\n{StandardError}");
        return read.Result ?? throw new InvalidOperationException($"the game ended before answering '{command}'; stderr:\n{StandardError}");
    }

    public bool WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) return dir.FullName;
        throw new InvalidOperationException("SmileClinic.slnx not found above " + AppContext.BaseDirectory);
    }
}
