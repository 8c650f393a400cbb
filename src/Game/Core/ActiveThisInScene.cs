using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Core;

/// <summary>Hides the cross-promotion button in every scene after the main menu; it never shows it again.</summary>
public sealed class ActiveThisInScene : Behaviour
{
    public SceneObject? TopGames;

    protected override void Update()
    {
        if (Runtime!.SceneManager.ActiveSceneIndex > 1 && TopGames != null) TopGames.SetActive(false);
    }
}
