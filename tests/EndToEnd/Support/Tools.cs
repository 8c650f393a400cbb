namespace SmileClinic.EndToEnd.Support;

/// <summary>Whether the programs the window tests drive are installed, and if not, why the tests skip.</summary>
public static class Tools
{
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public static string? MissingForWindowTests { get; } = Missing("Xvfb", "xdotool", "import");

    private static string? Missing(params string[] names)
    {
        var missing = names.Where(n => Find(n) is null).ToArray();
        return missing.Length == 0 ? null : $"not installed: {string.Join(", ", missing)} (apt-get install xvfb xdotool imagemagick)";
    }
}
