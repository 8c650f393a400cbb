using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Sound;

/// <summary>The click sound that interface buttons call.</summary>
public sealed class SoundsScriptDravik : Behaviour
{
    public void ClickSound() => SoundManager.PlaySound("ButtonClick");
}
