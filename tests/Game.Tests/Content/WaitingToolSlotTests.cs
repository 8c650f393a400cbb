using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// A tool whose own picture works on the target for a while (the polish on the tooth, the mask
/// on the face) goes back to its slot meanwhile; there it must read as the tool's place, not
/// as a second tool.
/// </summary>
public sealed class WaitingToolSlotTests
{
    [Theory]
    [InlineData(0, "Polish", 2)]
    [InlineData(7, "GasMask", 1)]
    public void While_its_picture_works_the_tool_in_its_slot_is_faded_and_whole_again_after(int patient, string tool, int phasesBefore)
    {
        var game = new LevelContentHost(patient);
        game.PressOpenMouth();
        for (var i = 0; i < phasesBefore; i++) game.PressArrow(game.Level.nextPhaseButton!);
        var index = Array.FindIndex(game.Level.allItems.ToArray(), item => item.Name == tool);
        Assert.True(index >= 0, $"no {tool} in the level");
        var hold = game.Tool(index);

        game.Place(index, hold.targetItems[0]);

        Assert.True(hold.alreadyWaiting, $"{tool} is not waiting");
        Assert.Equal(0.35f, Alpha(hold), 3);
        Assert.True(game.Host.RunUntil(() => hold.itemsDone.All(d => d) && hold.countedForPhase, 10f), $"{tool} did not finish");
        Assert.Equal(1f, Alpha(hold), 3);
    }

    private static float Alpha(SmileClinic.Game.Tools.HoldItemOverItem hold) => hold.SceneObject.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
}
