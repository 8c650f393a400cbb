/*
 * Each measurement waits for the shared screen to empty, starts the program, polls for its picture
 * and then ends it, so runs can follow one another on one display. Median reduces the collected
 * times to one figure.
 */
using System.Diagnostics;

namespace SmileClinic.Bench.Window;

/// <summary>
/// Milliseconds from starting a program on the bench's display to the first picture on the
/// screen, as seen from outside the program by polling the screen.
/// </summary>
public static class FirstPicture
{
    private const int TimeoutMs = 30000;

    public static double Measure(XvfbDisplay display, ScreenProbe probe, string program, IEnumerable<string> args)
    {
        // A window left from the run before would pass the first poll and give a time near zero.
        WaitForEmptyScreen(probe);
        var info = display.StartInfo(program, args);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Both pipes are drained, since a full one would block the program being timed.
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            // There is no sleep here: a pause between polls would be added to the result.
            while (!probe.ShowsPicture())
            {
                if (process.HasExited) throw new InvalidOperationException($"{program} ended (exit {process.ExitCode}) before showing a picture");
                if (watch.ElapsedMilliseconds > TimeoutMs) throw new TimeoutException($"{program} showed no picture within {TimeoutMs / 1000} s");
            }
            return watch.Elapsed.TotalMilliseconds;
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
    }

    private static void WaitForEmptyScreen(ScreenProbe probe)
    {
        var watch = Stopwatch.StartNew();
        while (probe.CountColours() > 2 && watch.ElapsedMilliseconds < 5000) Thread.Sleep(10);
    }

    public static double Median(IEnumerable<double> values)
    {
        // An even count gives the upper middle value, not a mean: 1, 2, 3, 4 picks index 2, which
        // is 3. No values give NaN.
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }
}
