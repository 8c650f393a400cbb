/*
 * Start tries display numbers in turn until a server accepts a connection, and the object it
 * returns owns that server process. StartInfo prepares programs to open their windows there, and
 * ScreenProbe connects to the same display by Name. Dispose stops the server, so probes and
 * programs should be finished with first.
 */
using System.Diagnostics;

namespace SmileClinic.Bench.Window;

/// <summary>
/// A virtual X server of the bench's own, so the bench can start windows on it and look at
/// the screen from outside those processes. Picks a display number nobody uses.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    /// <summary>
    /// ScreenProbe centres its 400-pixel square by these numbers: it starts at (1280 - 400) / 2 =
    /// 440 across and (1024 - 400) / 2 = 312 down.
    /// </summary>
    public const int Width = 1280, Height = 1024;
    private readonly Process _server;

    private XvfbDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    public static bool IsInstalled => Which("Xvfb") is not null;

    public static XvfbDisplay Start()
    {
        for (var n = 140; n < 200; n++)
        {
            // A lock or socket file marks the number as taken, even if its server is gone; it is
            // skipped, not removed.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // Without -noreset the server would reset when its last client disconnects, as the
            // trial probe below does.
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            _ = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var watch = Stopwatch.StartNew();
            // An early exit, for instance because another server took the number meanwhile, ends
            // the wait and moves on to the next number.
            while (watch.ElapsedMilliseconds < 5000 && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    var display = new XvfbDisplay(server, $":{n}");
                    // The socket file alone does not prove that the server answers, so a
                    // connection is tried and closed again before the display is handed out.
                    using var probe = ScreenProbe.Open(display.Name);
                    if (probe is not null) return display;
                }
                Thread.Sleep(20);
            }
            if (!server.HasExited && kill(server.Id, SigTerm) == 0 && !server.WaitForExit(5000)) server.Kill();
            server.Dispose();
        }
        throw new InvalidOperationException("no Xvfb display could be started");
    }

    public ProcessStartInfo StartInfo(string program, IEnumerable<string> args)
    {
        // All three streams are redirected, so callers have to read the output; MemoryBench sends
        // its commands through the input.
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = Name;
        // An inherited XAUTHORITY would name credentials meant for another display.
        info.Environment.Remove("XAUTHORITY");
        return info;
    }

    public static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        // Asked to stop (not killed), the server removes its socket and lock file itself.
        if (!_server.HasExited && kill(_server.Id, SigTerm) == 0 && !_server.WaitForExit(5000)) _server.Kill();
        _server.Dispose();
    }

    private const int SigTerm = 15;

    /// <summary>
    /// Returns 0 when the signal was sent; only then do the callers wait for the server to exit.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
