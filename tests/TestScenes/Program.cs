namespace SmileClinic.TestScenes;

/// <summary>
/// The game's own start-up with the test scenes added after the game's, named "fixture:NAME".
/// One option of its own, `--art-dir DIR`, draws the pictures from DIR instead of the game's art;
/// every other argument is the game's.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var gameArgs = new List<string>();
        string? artDirectory = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--art-dir" && i + 1 < args.Length) artDirectory = args[++i];
            else gameArgs.Add(args[i]);
        }
        return Desktop.Program.Run(gameArgs.ToArray(), FixtureScenes.AddToBuild, artDirectory);
    }
}
