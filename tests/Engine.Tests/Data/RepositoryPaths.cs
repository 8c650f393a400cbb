namespace SmileClinic.Engine.Tests.Data;

/// <summary>Finds the repository from the test's output folder, so tests can read fixtures and the real content.</summary>
internal static class RepositoryPaths
{
    public static string Root { get; } = FindRoot();

    public static string Fixtures => Path.Combine(Root, "tests", "Engine.Tests", "Data", "Fixtures");
    public static string FixtureArt => Path.Combine(Fixtures, "art");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no SmileClinic.slnx above {AppContext.BaseDirectory}");
    }
}
