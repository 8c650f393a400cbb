/*
 * Run puts one virtual display up, measures the bare window on it, then plays the game twice over
 * one data folder. Each figure is the VmRSS of a child process, read from /proc while that process
 * is still running. The game is driven by commands on its standard input, and each must be
 * answered before the next is sent. The verdict is only printed: a size over the target does not
 * change the return value.
 */
using System.Diagnostics;
using SmileClinic.Bench.Window;

namespace SmileClinic.Bench;

/// <summary>
/// Resident memory of the game in a window (the bench's own X server, software GL) at the
/// main menu and in a level with the first patient, beside a bare Raylib-cs window's.
/// </summary>
public sealed class MemoryBench : IReportCase
{
    private const double TargetMb = 150;

    public string Name => "memory";
    public string Description => $"resident memory in a window at the main menu and in a level, beside a bare Raylib-cs window (target: at most {TargetMb} MB)";

    public int Run(TextWriter output)
    {
        var executable = GameExecutable.Find();
        if (executable is null || !XvfbDisplay.IsInstalled)
        {
            output.WriteLine("  needs Xvfb and a built game; skipped");
            return 0;
        }
        output.WriteLine($"  game: {executable}");
        using var display = XvfbDisplay.Start();
        using var probe = ScreenProbe.Open(display.Name) ?? throw new InvalidOperationException("the bench's X display cannot be read");
        // The bare window is ended before this returns, so it does not share the display with the
        // game.
        var bare = BareWindowResident(display, probe);
        var data = Path.Combine(Path.GetTempPath(), "smile-bench-mem-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first run starts with empty caches and fills them; the second finds them filled.
            var (coldMenu, coldLevel) = GameResident(display, executable, data);
            var (menu, level) = GameResident(display, executable, data);
            output.WriteLine($"  bare Raylib-cs window: {bare:F0} MB");
            output.WriteLine($"  game at the main menu: {menu:F0} MB{Verdict(menu)} (caches empty: {coldMenu:F0} MB)");
            output.WriteLine($"  game in a level:       {level:F0} MB{Verdict(level)} (caches empty: {coldLevel:F0} MB)");
        }
        finally
        {
            // The folder may not exist if the game failed early; DirectoryNotFoundException is an
            // IOException, so that case is swallowed too.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// The limit is inclusive, so exactly 150 passes. A NaN, which ResidentMegabytes gives when it
    /// finds no VmRSS line, fails the comparison and prints as over target.
    /// </summary>
    private static string Verdict(double mb) => mb <= TargetMb ? "  under target" : "  OVER TARGET";

    private static double BareWindowResident(XvfbDisplay display, ScreenProbe probe)
    {
        using var process = Process.Start(display.StartInfo(GameExecutable.BenchExecutable, GameExecutable.BareWindowArgs))!;
        try
        {
            var watch = Stopwatch.StartNew();
            while (!probe.ShowsPicture() && watch.ElapsedMilliseconds < 20000) Thread.Sleep(10);
            // The first picture marks only the start of drawing, so the window runs a second
            // longer before it is read. If no picture came within 20 s, the size is read all the
            // same.
            Thread.Sleep(1000);
            return GameExecutable.ResidentMegabytes(process.Id);
        }
        finally
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    /// <summary>Plays to the menu and into the first patient's level over the script interface, reading the resident size in each.</summary>
    private static (double Menu, double Level) GameResident(XvfbDisplay display, string executable, string data)
    {
        // Standard error is drained in the background, while standard output is left to Ask, which
        // reads the answers from it line by line.
        using var process = Process.Start(display.StartInfo(executable, new[] { "--data-dir", data, "--seed", "1", "--script", "-" }))!;
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            Ask(process, "expect-scene MainScene 30");
            Ask(process, "wait 2");
            // Read only once the wait has been answered, not as soon as the scene is reported up.
            var menu = GameExecutable.ResidentMegabytes(process.Id);
            Ask(process, "tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
            Ask(process, "expect-scene CharacterSelect 20");
            Ask(process, "wait 2");
            Ask(process, "tapobj Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card");
            Ask(process, "expect-scene Level 30");
            Ask(process, "wait 3");
            var level = GameExecutable.ResidentMegabytes(process.Id);
            Ask(process, "quit");
            // Leaving by quit gives the game up to 10 s to end by itself before the next run opens
            // the same data folder; the finally block kills it if it is still there.
            process.WaitForExit(10000);
            return (menu, level);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    private static void Ask(Process process, string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        // The read is asynchronous so that a silent game ends in a timeout instead of blocking the
        // bench. If the game has exited, the line is null, which is not "ok" and throws as well.
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(60000)) throw new TimeoutException($"no answer to '{command}'");
        if (read.Result != "ok") throw new InvalidOperationException($"'{command}' answered '{read.Result}'");
    }
}
