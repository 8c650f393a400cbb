using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;

namespace SmileClinic.TestScenes;

/// <summary>A fixture button that loads another scene when clicked, as the game's navigation buttons do.</summary>
public sealed class FixtureSceneLink : Behaviour
{
    public string scene = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.Clicked += () => Runtime!.SceneManager.LoadScene(scene);
    }
}
