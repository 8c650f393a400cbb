using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Sound;

/// <summary>Keeps its object (a music source) alive across scene loads.</summary>
#pragma warning disable CS8981 // the game names this component in lower case
public sealed class mainsound : Behaviour
#pragma warning restore CS8981
{
    protected override void Awake() => Runtime!.DontDestroyOnLoad(SceneObject);
}
