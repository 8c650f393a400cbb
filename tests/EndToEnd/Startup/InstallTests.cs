/*
 * Checks the game as a user receives it: copied to another folder, and installed and removed by
 * install.sh. The copy test drives the game through GameProcess, while the install test runs the
 * script and installed command through Run and Exec, with HOME and XDG_DATA_HOME pointed into a
 * temporary directory. Uninstalling must use the same two directories as installing, or it would
 * look elsewhere.
 */
using System.Diagnostics;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Startup;

/// <summary>The game as it ships: a copy of its folder anywhere runs; install.sh puts it where desktops look and takes it away again.</summary>
public class InstallTests
{
    [Fact]
    public void ACopyOfTheGamesFolderRunsFromAnywhereAndSaysWhatBuildItIs()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"smile-copy-{Guid.NewGuid():N}");
        try
        {
            // The space in the name also tests that the game copes with one in its path.
            var copy = Path.Combine(dir, "somewhere else");
            CopyFolder(Path.GetDirectoryName(GameProcess.Executable)!, copy);
            var exe = Path.Combine(copy, Path.GetFileName(GameProcess.Executable));
            // The working directory is the parent of the copy, so the game cannot find its content
            // merely by looking in the current folder.
            using var game = GameProcess.Start(new[] { "--headless", "--script", "-", "--data-dir", Path.Combine(dir, "data") }, executable: exe, workingDirectory: dir);

            Assert.Equal("ok", game.Ask("expect-scene MainScene 20"));
            Assert.Equal("ok", game.Ask("quit"));
            Assert.True(game.WaitForExit(10000));
            var start = game.StandardError.Split('\n').First(l => l.Contains("Smile Clinic ("));
            // Judged from the source folder, so the same test serves an ordinary build and a
            // published one, each with its own expected wording.
            var published = BuildIsPublished(GameProcess.Executable);
            Assert.Contains(published ? "published ReadyToRun build" : "JIT build", start);
            // Shows that the content came from the copy and not from the repository, which is also
            // on this machine.
            Assert.Contains(Path.Combine(copy, "content"), game.StandardError);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void InstallPutsAValidMenuEntryAndEveryIconSizeInPlaceAndUninstallTakesThemAway()
    {
        var home = Path.Combine(Path.GetTempPath(), $"smile-home-{Guid.NewGuid():N}");
        // Kept inside the temporary home, so one recursive delete at the end clears everything. It
        // is not created here; the script has to do that.
        var data = Path.Combine(home, "xdg-data");
        try
        {
            Directory.CreateDirectory(home);
            Run("install.sh", home, data);
            var entry = Path.Combine(data, "applications", "smile-clinic.desktop");
            Assert.True(File.Exists(entry), "no desktop entry");
            // The validator is optional: without it on the machine this check is skipped and the
            // others still run.
            if (Tools.Find("desktop-file-validate") is { } validator)
            {
                var (code, output) = Exec(validator, entry);
                // Any output fails the check, so a mere warning with exit code 0 is not accepted.
                Assert.True(code == 0 && output.Trim().Length == 0, $"desktop-file-validate: {output}");
            }
            // Single also requires exactly one such line. The path is kept in a variable because
            // the entry is gone by the time the uninstall is checked.
            var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("TryExec=", StringComparison.Ordinal))["TryExec=".Length..];
            Assert.True(File.Exists(exec), $"the entry starts {exec}, which is not there");
            foreach (var size in new[] { 48, 64, 128, 256, 512 })
            {
                using var icon = Pixels.Load(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "smile-clinic.png"));
                // The real pixel size must match the folder's name, so one picture copied into
                // every folder would fail.
                Assert.Equal((size, size), (icon.Width, icon.Height));
                Assert.True(icon.GetPixel(size / 2, size / 2).Alpha == 255, $"the {size} px icon is empty in the middle");
            }
            // The installed command runs as this temporary user, never touching the real one's settings.
            var (helpCode, _) = Exec(Path.Combine(home, ".local", "bin", "smile-clinic"), new[] { "--help" }, home, data);
            Assert.Equal(0, helpCode);

            Run("install.sh", home, data, "--uninstall");
            Assert.False(File.Exists(entry));
            Assert.False(File.Exists(exec));
            Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "smile-clinic")));
            // Only the icon files have to go. The icons folder itself must still exist, since
            // listing a missing one throws.
            Assert.Empty(Directory.EnumerateFiles(Path.Combine(data, "icons"), "smile-clinic.png", SearchOption.AllDirectories));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>
    /// The marker file .sources beside the executable is what counts as a published build here.
    /// </summary>
    private static bool BuildIsPublished(string executable) =>
        File.Exists(Path.Combine(Path.GetDirectoryName(executable)!, ".sources"));

    /// <summary>
    /// Runs a script from the repository root and fails the test, with both output streams in the
    /// message, unless it exits with 0.
    /// </summary>
    private static void Run(string script, string home, string data, params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(GameProcess.RepoRoot, script)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(info)!;
        // Both streams are drained while the script runs; waiting first could hang once either
        // pipe filled up.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // Ten minutes, against one in Exec, leaves room for a slow install.
        Assert.True(p.WaitForExit(600000), $"{script} hung");
        Assert.True(p.ExitCode == 0, $"{script} {string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}\n{error.Result}");
    }

    private static (int Code, string Output) Exec(string program, params string[] args) => Exec(program, args, null, null);

    /// <summary>
    /// Unlike Run, this leaves judging the exit code to the caller. A null home or data keeps the
    /// value inherited from the test process. The output is standard output followed by standard
    /// error.
    /// </summary>
    private static (int Code, string Output) Exec(string program, string[] args, string? home, string? data)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (home is not null) info.Environment["HOME"] = home;
        if (data is not null) info.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), $"{program} hung");
        return (p.ExitCode, output.Result + error.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, target);
            // Carries the file mode over, so the copied game stays executable. Windows has no such
            // modes and the call throws there.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
