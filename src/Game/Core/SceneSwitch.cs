using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Core;

/// <summary>A start-up step that goes straight to the main menu after <see cref="time"/> seconds.</summary>
public sealed class SceneSwitch : Behaviour
{
    public int time;

    protected override void Start()
    {
        Runtime!.Services.Settings.SetInt("sounds", 1);
        Invoke(nameof(Switch), time);
    }

    public void Switch() => Runtime!.SceneManager.LoadScene(GameScenes.MainScene);
}
