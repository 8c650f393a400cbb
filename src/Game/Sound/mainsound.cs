using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Sound;

/// <summary>Keeps its object (a music source) alive across scene loads.</summary>
#pragma warning disable IDE1006 // the game names this component in lower case
public sealed class mainsound : Behaviour
#pragma warning restore IDE1006
{
    protected override void Awake() => Runtime!.DontDestroyOnLoad(SceneObject);
}
