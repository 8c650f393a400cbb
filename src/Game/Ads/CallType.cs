namespace SmileClinic.Game.Ads;

/// <summary>Where an advertising point sits in the game's flow.</summary>
public enum CallType
{
    MainMenu = 0,
    Selection = 1,
    Pause = 2,
    GameEnd = 3,
}
