using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Menus;

/// <summary>Closes a panel shown the pause panel's way: camera and canvas back, then the panel hidden.</summary>
public sealed class HidePanel : Behaviour
{
    public void PanelOff() => Invoke(nameof(Close), 0.2f);

    public void Close()
    {
        PausedView.Restore(Runtime!);
        SceneObject.SetActive(false);
    }
}
