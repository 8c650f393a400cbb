namespace SmileClinic.Desktop.Services;

/// <summary>
/// Where the game keeps its files: settings and analytics in the data directory, the
/// log in the state directory (XDG on Linux; the usual per-user folder elsewhere).
/// --data-dir puts everything under one folder, which tests rely on.
/// </summary>
internal sealed record DesktopPaths(string DataDirectory, string StateDirectory)
{
    private const string AppFolder = "smile-clinic";

    public string LogFile => Path.Combine(StateDirectory, "smile-clinic.log");
    public string CacheDirectory => Path.Combine(DataDirectory, "cache");
    public string ArtCacheDirectory => Path.Combine(CacheDirectory, "art");
    public string SoundCacheDirectory => Path.Combine(CacheDirectory, "sounds");

    /// <summary>Where rasterised art is kept; null when SMILE_CLINIC_ART_CACHE=0 switches the cache off.</summary>
    public string? ArtCacheInUse => Environment.GetEnvironmentVariable("SMILE_CLINIC_ART_CACHE") == "0" ? null : ArtCacheDirectory;

    /// <summary>The art's sizes as last read, beside its pictures (none without the cache).</summary>
    public string? ArtSizesFile => ArtCacheInUse is { } cache ? Path.Combine(cache, "sizes.tsv") : null;

    public static DesktopPaths Resolve(string? dataDirOverride, Func<string, string?>? env = null)
    {
        if (dataDirOverride is not null)
        {
            var full = Path.GetFullPath(dataDirOverride);
            return new DesktopPaths(full, Path.Combine(full, "state"));
        }
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
            return new DesktopPaths(local, Path.Combine(local, "logs"));
        }
        var data = Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share");
        var state = Absolute(env("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state");
        return new DesktopPaths(Path.Combine(data, AppFolder), Path.Combine(state, AppFolder));
    }

    // The XDG rules say a relative path in these variables is invalid and must be ignored.
    private static string? Absolute(string? path) => path is { Length: > 0 } && Path.IsPathRooted(path) ? path : null;
}
