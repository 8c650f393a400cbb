namespace SmileClinic.TestScenes;

/// <summary>The game's own start-up with the test scenes added after the game's, named "fixture:NAME".</summary>
internal static class Program
{
    private static int Main(string[] args) => Desktop.Program.Run(args, FixtureScenes.AddToBuild);
}
