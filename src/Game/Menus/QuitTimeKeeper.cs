using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Menus;

/// <summary>
/// Writes the quit time whenever the game goes to the background or quits, from a persistent
/// object: a player who always leaves from a level still keeps a daily streak.
/// </summary>
public sealed class QuitTimeKeeper : Behaviour
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Store();
    }

    protected override void OnApplicationQuit() => Store();

    private void Store() => QuitTime.Store(Runtime!.Services.Settings, Runtime.Services.Clock.Now);
}
