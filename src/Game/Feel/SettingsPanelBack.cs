using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Feel;

/// <summary>The back key (Escape) closes the level's settings panel while it is open, as its close button does.</summary>
public sealed class SettingsPanelBack : Behaviour
{
    public SceneObject? panel;

    protected override void Update()
    {
        if (panel == null || !panel.ActiveInHierarchy) return;
        if (Runtime is not { } runtime || !runtime.Input.GetKeyDown(GameKey.Back)) return;
        var level = LevelManager.levelManager;
        if (level is not null && level.IsAlive()) level.CloseSettings();
    }
}
