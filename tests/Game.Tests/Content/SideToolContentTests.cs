/*
 * Drags the side tool onto the mouth twice for each of the eight patients, through simulated
 * input. The first drag must start the work, hide the tray and end with the tool back home; the
 * second must start nothing. Home is read before the first drag, because the later comparison
 * needs the untouched position.
 */
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The water-removal tool beside the tray of every level: it works once, hands the tray back and never counts.</summary>
public sealed class SideToolContentTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_water_removal_tool_works_once_on_the_mouth_and_is_never_counted(int patient)
    {
        var game = new LevelContentHost(patient);
        game.PressOpenMouth();
        var side = game.Host.Require("Canvas/SideTools/WaterRemovalTool").GetComponent<SideTool>()!;
        var mouth = side.target!;
        var home = side.SceneObject.LocalPosition;

        game.Grab(side.SceneObject, game.CanvasPointOf(mouth));
        game.Hold(0.2f);
        Assert.True(side.doingWork, "the water-removal tool did not start on the mouth");
        game.Release(0.1f);
        Assert.True(System.Numerics.Vector2.Distance(game.CanvasPointOf(side.SceneObject), game.CanvasPointOf(mouth)) < 60f,
            "the water-removal tool did not move onto the mouth");
        Assert.False(game.Level.allItems[game.Level.thisCharacterItemsIndices[0]].ActiveInHierarchy, "the tray's tools stay out while it works");
        // The work lasts activeAnimationLength; the two extra seconds leave room for the way home
        // before the position is read.
        game.Host.StepSeconds(side.activeAnimationLength + 2f);
        Assert.False(side.doingWork);
        var back = side.SceneObject.LocalPosition;
        Assert.True(System.Numerics.Vector2.Distance(new(home.X, home.Y), new(back.X, back.Y)) < 1f, $"the water-removal tool did not go home: {back}");
        game.AssertEveryToolDraggable("the water-removal tool");
        Assert.All(game.Level.phaseQuestsCompleted, c => Assert.Equal(0, c));

        // A second time the mouth no longer reacts.
        game.Grab(side.SceneObject, game.CanvasPointOf(mouth));
        // This hold is longer than the 0.2 s that started the work the first time, so a hold that
        // is too short cannot explain the missing reaction.
        game.Hold(0.3f);
        Assert.False(side.doingWork);
        game.Release();
        Assert.All(game.Level.phaseQuestsCompleted, c => Assert.Equal(0, c));
        game.AssertHealthy();
    }
}
