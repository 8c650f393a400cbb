namespace SmileClinic.Bench.Window;

/// <summary>
/// Which game the window cases start: SMILE_BENCH_GAME when set, else the published build
/// when there is one, else the Release build of src/Desktop.
/// </summary>
public static class GameExecutable
{
    public static string? Find()
    {
        if (Environment.GetEnvironmentVariable("SMILE_BENCH_GAME") is { Length: > 0 } chosen) return File.Exists(chosen) ? Path.GetFullPath(chosen) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) continue;
            var published = Path.Combine(dir.FullName, "build", "publish", "SmileClinic");
            if (File.Exists(published)) return published;
            var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", "Release", "net10.0", "SmileClinic");
            return File.Exists(built) ? built : null;
        }
        return null;
    }

    /// <summary>The bench's own executable, which opens the bare window when asked.</summary>
    public static string BenchExecutable => Environment.ProcessPath ?? throw new InvalidOperationException("no process path");

    public static string[] BareWindowArgs => BenchArgs("bare-window");

    /// <summary>Arguments that run this bench again in one of its child modes.</summary>
    public static string[] BenchArgs(string mode) => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet"
        ? new[] { typeof(GameExecutable).Assembly.Location, mode }
        : new[] { mode };

    public static double ResidentMegabytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }
}
