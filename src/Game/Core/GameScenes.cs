namespace SmileClinic.Game.Core;

/// <summary>
/// The build list. Scripts load some scenes by index (the scene switch loads 1, the music
/// starts on 1 to 3, the cross-promotion button hides above 1), so the menu, selection and
/// level scenes must sit at 1, 2 and 3. The start-up scene is 0; the splash, the second
/// start-up scene, follows the level at 4, where no index rule touches it.
/// </summary>
public static class GameScenes
{
    public const string Startup = "Startup";
    public const string Splash = "Splash";
    public const string MainScene = "MainScene";
    public const string CharacterSelect = "CharacterSelect";
    public const string Level = "Level";

    public static readonly IReadOnlyList<string> BuildOrder = [Startup, MainScene, CharacterSelect, Level, Splash];
}
