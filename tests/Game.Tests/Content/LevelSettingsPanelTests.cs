/*
 * Opens patient 2's level, presses the mouth open and taps through the settings button to Home,
 * then expects the patient selection within four seconds and no host faults.
 */
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The level's settings panel on the real content: the way home in the middle of a treatment.</summary>
public sealed class LevelSettingsPanelTests
{
    [Fact]
    public void The_settings_panel_takes_the_player_back_to_the_patients_through_the_loading_screen()
    {
        var level = new LevelContentHost(patient: 2);
        level.PressOpenMouth();
        var runtime = level.Runtime;

        level.Tap(level.Host.Require("Canvas/SettingsButtonHolder/SettingsButton"));
        level.Host.StepSeconds(0.6f);
        // ActiveInHierarchy also fails if a parent is still off, so the stepped time must have
        // opened the whole panel.
        var home = level.Host.Require("Canvas/SettingsButtonHolder/SettingsPanel/Panel/Home");
        Assert.True(home.ActiveInHierarchy, "the panel opened with its home button");

        level.Tap(home);
        Assert.True(level.Host.RunUntil(() => runtime.SceneManager.ActiveSceneName == "CharacterSelect", 4f),
            $"home led to {runtime.SceneManager.ActiveSceneName}");
        // The scene name alone would also match a direct load; this flag tells the two routes
        // apart.
        Assert.True(SmileClinic.Game.Core.GlobalVariables.playLoadingDepart, "it went through the loading screen");
        level.Host.AssertNoFaults();
    }
}
