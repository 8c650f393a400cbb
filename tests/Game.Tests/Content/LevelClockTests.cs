using System.Numerics;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The small clock of a tool's wait shows clear of the level's buttons and inside the picture.</summary>
public sealed class LevelClockTests
{
    private const int Polish = 5;

    /// <summary>The buttons' half widths and the clock's are about 60 canvas units.</summary>
    private const float ClearDistance = 120f;

    [Theory]
    [InlineData("Canvas/PauseButton")]
    [InlineData("Canvas/SettingsButtonHolder/SettingsButton")]
    [InlineData("Canvas/HandTurnButton")]
    [InlineData("Canvas/SideTools/WaterRemovalTool")]
    public void The_clock_of_the_polish_wait_does_not_cover_a_button(string button)
    {
        var game = new LevelContentHost(0);
        game.PressOpenMouth();
        game.PressArrow(game.Level.nextPhaseButton!);
        game.PressArrow(game.Level.nextPhaseButton!);
        var polish = game.Tool(Polish);
        game.Place(Polish, polish.targetItems[0]);
        Assert.True(game.Host.RunUntil(() => game.Level.clockAnimationHolder!.ActiveInHierarchy, 2f), "the clock did not show");

        var clock = game.CanvasPointOf(game.Level.clockAnimationHolder!);
        var other = game.CanvasPointOf(game.Host.Require(button));
        Assert.True(Vector2.Distance(clock, other) >= ClearDistance, $"the clock at {clock} covers {button} at {other}");
        Assert.InRange(MathF.Abs(clock.X), 0f, 360f - ClearDistance / 2);
        Assert.InRange(MathF.Abs(clock.Y), 0f, 640f - ClearDistance / 2);
    }
}
