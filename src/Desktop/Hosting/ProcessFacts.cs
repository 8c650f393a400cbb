using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// The two facts about its own process the game logs: how much it holds and how long ago it
/// started. On Linux they come straight from /proc: the framework's process class would bring
/// its assembly and two more (about half a megabyte resident) into the game for two log lines.
/// </summary>
internal static class ProcessFacts
{
    /// <summary>Resident memory in bytes.</summary>
    public static long ResidentBytes()
    {
        // statm: size, resident, shared, ... in pages.
        if (TryRead("/proc/self/statm") is { } statm && statm.Split(' ') is { Length: > 1 } fields
            && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pages))
            return pages * Environment.SystemPageSize;
        return FrameworkResidentBytes();
    }

    /// <summary>Milliseconds since the process started, to the kernel's tick (10 ms).</summary>
    public static double MillisecondsSinceStart()
    {
        // stat's 22nd field is the start in clock ticks since boot (USER_HZ, 100 a second on
        // Linux); the name in field 2 may hold spaces and brackets, so the fields are counted
        // from its closing bracket. uptime's first number is the seconds since boot now.
        const double ticksPerSecond = 100;
        if (TryRead("/proc/self/stat") is { } stat && StartTicksOf(stat) is { } startTicks
            && TryRead("/proc/uptime") is { } uptime
            && double.TryParse(uptime.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var upSeconds))
            return Math.Max(0, (upSeconds - startTicks / ticksPerSecond) * 1000);
        return FrameworkMillisecondsSinceStart();
    }

    /// <summary>The start field of a /proc/PID/stat line; null when the line is not one.</summary>
    public static long? StartTicksOf(string stat)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 19 && long.TryParse(fields[19], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : null;
    }

    private static string? TryRead(string path)
    {
        try { return File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    // Elsewhere the process class answers; kept out of line so that the class is loaded only then.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static long FrameworkResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static double FrameworkMillisecondsSinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
