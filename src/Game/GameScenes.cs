namespace SmileClinic.Game;

/// <summary>
/// The build list: the start-up scene first, then the scenes whose build index the
/// game's rules rely on (main menu 1, selection 2, level 3), then the splash.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string MainScene = "MainScene";
    public const string CharacterSelect = "CharacterSelect";
    public const string Level = "Level";
    public const string Splash = "Splash";

    public static readonly IReadOnlyList<string> BuildOrder = new[] { Startup, MainScene, CharacterSelect, Level, Splash };

    /// <summary>Where the game's components live, for the scene loader.</summary>
    public static System.Reflection.Assembly ComponentAssembly => typeof(GameScenes).Assembly;
}
