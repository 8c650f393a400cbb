/*
 * Runs the loading cover in the scenes that FlowContent starts and checks two things: its sorting
 * order against the rest of the canvas, and its progress bar frame by frame while Play leads from
 * the main menu to the selection screen.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Tests.Core;

namespace SmileClinic.Game.Tests.Menus;

/// <summary>The loading cover on the real scenes: it hides everything, and its bar runs once across a scene change.</summary>
public sealed class LoadingCoverTests
{
    [Theory]
    [InlineData("MainScene")]
    [InlineData("CharacterSelect")]
    [InlineData("Level")]
    public void The_cover_draws_above_every_lifted_part_of_the_scene(string scene)
    {
        var (host, _) = FlowContent.Start();
        host.LoadScene(scene);
        var cover = host.Require("Canvas/LoadingScreen");
        // A cover without an order counts as the lowest, so any ordered object outside it would
        // then be reported.
        var coverOrder = cover.SortingOrder ?? int.MinValue;
        var lifted = new List<string>();
        void Walk(SceneObject obj)
        {
            // Stops at the cover, which leaves its own children out of the comparison.
            if (obj == cover) return;
            // An equal order is reported too, since the cover must be strictly above. Objects
            // without an order are passed over, but their children are still visited.
            if (obj.SortingOrder is { } order && order >= coverOrder) lifted.Add($"{obj.Path} ({order})");
            foreach (var child in obj.Children) Walk(child);
        }
        Walk(host.Require("Canvas"));
        Assert.True(lifted.Count == 0, $"drawn over the loading cover (order {coverOrder}): " + string.Join(", ", lifted));
    }

    [Fact]
    public void The_bar_fills_once_from_the_old_scene_into_the_new_one_and_never_starts_again()
    {
        var (host, _) = FlowContent.Start();
        host.LoadScene("MainScene");
        host.StepSeconds(1f);
        host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");

        var readings = new List<(string Scene, float Fill)>();
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            host.Step();
            var cover = host.Find("Canvas/LoadingScreen/Cover");
            var fill = host.Find("Canvas/LoadingScreen/Cover/Bar/Fill");
            // Only while the cover is on the screen: above it the bar is not seen.
            if (cover is null || fill is null || cover.LocalPosition.Y >= 1280f) continue;
            readings.Add((host.Runtime.SceneManager.ActiveSceneName, fill.LocalScale.X));
        }
        // Both scenes must have given readings, otherwise the comparison below would not span the
        // scene change.
        Assert.Contains(readings, r => r.Scene == "MainScene");
        Assert.Contains(readings, r => r.Scene == "CharacterSelect");
        // Neighbouring readings are compared across the scene change as well, so a bar that left
        // the old scene at 0.60 and came back at 0.10 would fail. The 1e-4 only allows for
        // rounding.
        for (var i = 1; i < readings.Count; i++)
            Assert.True(readings[i].Fill >= readings[i - 1].Fill - 1e-4f,
                $"the bar went back from {readings[i - 1].Fill:0.00} ({readings[i - 1].Scene}) to {readings[i].Fill:0.00} ({readings[i].Scene})");
        Assert.True(readings[^1].Fill > 0.98f, $"the bar ended at {readings[^1].Fill:0.00}");
    }
}
