using System.Numerics;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The level's settings panel on the real content: the dim behind it and the ways it closes.</summary>
public sealed class SettingsPanelFeelTests
{
    private const string Holder = "Canvas/SettingsButtonHolder/SettingsPanel";

    [Theory]
    [InlineData("back-key")]
    [InlineData("close-button")]
    [InlineData("tap-on-dim")]
    public void The_open_panel_dims_the_level_and_closes_by_key_button_or_dim(string how)
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        game.Tap(game.Host.Require("Canvas/SettingsButtonHolder/SettingsButton"));
        game.Host.StepSeconds(0.6f);
        var panel = game.Host.Require(Holder + "/Panel");
        var dim = game.Host.Require(Holder + "/Dim");
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(dim.ActiveInHierarchy);
        Assert.InRange(dim.GetComponent<Image>()!.Color.A, 0.45f, 0.55f);

        // The dim is in front of the tools: a press on the brush does not pick it up.
        var brush = game.Item(0).GetComponent<ItemDragScript>()!;
        game.Host.PressAt(game.CanvasPointOf(game.Item(0)));
        game.Host.Step();
        Assert.False(brush.isHoldingItem);
        game.Host.Release();
        game.Host.StepSeconds(0.6f);
        // That press on the dim already closed it; open again for the way under test.
        if (!panel.ActiveInHierarchy)
        {
            game.Tap(game.Host.Require("Canvas/SettingsButtonHolder/SettingsButton"));
            game.Host.StepSeconds(0.6f);
        }
        Assert.True(panel.ActiveInHierarchy);

        switch (how)
        {
            case "back-key": game.Host.PressKey(GameKey.Back); break;
            case "close-button": game.Tap(game.Host.Require(Holder + "/Panel/Close")); break;
            case "tap-on-dim": game.Host.Tap(new Vector2(-250, -100)); break;
        }
        game.Host.StepSeconds(0.5f);
        Assert.False(panel.ActiveInHierarchy);
        Assert.False(dim.ActiveInHierarchy);
        game.AssertHealthy();
    }

    [Fact]
    public void No_hint_comes_while_the_panel_is_open()
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        var hint = game.Host.Require("Canvas/StuckHint").GetComponent<HintGuide>()!;
        game.Tap(game.Host.Require("Canvas/SettingsButtonHolder/SettingsButton"));
        game.Host.StepSeconds(12f);
        Assert.False(hint.IsShowing);
    }
}
