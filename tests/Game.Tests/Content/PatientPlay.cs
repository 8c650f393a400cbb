using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Game.Level;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The moves a child makes with the tools of a real level, shared by the play-through tests.</summary>
public static class PatientPlay
{
    /// <summary>The finger sits this far below a target so that the tool's working end covers it.</summary>
    public static Vector2 WorkPoint(LevelContentHost game, SceneObject target) =>
        game.CanvasPointOf(target) - new Vector2(0, 34);

    /// <summary>Holds a timed tool over each of its untreated targets in turn, then lets go.</summary>
    public static void HoldOver(LevelContentHost game, int index, float secondsPerTarget)
    {
        var tool = game.Tool(index);
        Assert.NotEmpty(tool.targetItems);
        var first = true;
        for (var i = 0; i < tool.itemsDone.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            var point = WorkPoint(game, LiveTarget(game, index, i));
            if (first) game.Grab(game.Item(index), point);
            else MoveFinger(game, point);
            first = false;
            game.Hold(secondsPerTarget);
            Assert.True(tool.itemsDone[i], $"{game.Item(index).Name}: target {i} ({LiveTarget(game, index, i).Name}) not treated after {secondsPerTarget} s");
        }
        game.Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
        Assert.True(tool.finishedUsingItemMarkHolder!.FindChild("Check")!.ActiveSelf, "the completion mark did not show");
    }

    /// <summary>Rubs a rubbing tool over each of its targets until it comes clean, then lets go.</summary>
    public static void Rub(LevelContentHost game, int index)
    {
        var tool = game.Tool(index);
        Assert.NotEmpty(tool.targetItems);
        game.Grab(game.Item(index), WorkPoint(game, tool.targetItems[0]));
        for (var i = 0; i < tool.targetItems.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            var point = WorkPoint(game, tool.targetItems[i]);
            MoveFinger(game, point);
            game.Rub(point, 2f);
            Assert.True(tool.itemsDone[i], $"{game.Item(index).Name}: target {i} ({tool.targetItems[i].Name}) not clean after 2 s of rubbing");
            if (i < tool.fadeoutImages.Count) Assert.Equal(0f, tool.fadeoutImages[i].Color.A);
        }
        game.Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
    }

    /// <summary>
    /// Target i of the tool's latest choice: a tool that chose twice (the pliers' re-aim) keeps
    /// its first picks at the head of the list, stale.
    /// </summary>
    public static SceneObject LiveTarget(LevelContentHost game, int index, int i)
    {
        var tool = game.Tool(index);
        return tool.targetItems[tool.targetItems.Count - tool.itemsDone.Count + i];
    }

    public static void MoveFinger(LevelContentHost game, Vector2 to)
    {
        game.Host.MoveTo(to);
        game.Host.StepSeconds(0.3f);
    }

    public static void PressArrow(LevelContentHost game, SceneObject arrow)
    {
        Assert.True(arrow.ActiveInHierarchy, $"{arrow.Name} is not shown (own flag {arrow.ActiveSelf}, {arrow.Parent?.Name} {arrow.Parent?.ActiveSelf})");
        game.Tap(arrow);
        game.Host.StepSeconds(1f);
    }

    public static void AssertPhaseFinished(LevelContentHost game, ParticleSystem stars, int phase)
    {
        var lm = game.Level;
        Assert.Equal(lm.phaseQuests[phase], lm.phaseQuestsCompleted[phase]);
        Assert.True(stars.IsPlaying, $"phase {phase + 1} finished without the success stars");
    }

    /// <summary>Every tool on the tray of the phase on screen can be picked up.</summary>
    public static void AssertTrayDraggable(LevelContentHost game)
    {
        var lm = game.Level;
        foreach (var index in lm.thisCharacterItemsIndices)
        {
            var item = lm.allItems[index];
            if (item == null || !item.ActiveInHierarchy) continue;
            var drag = item.GetComponent<ItemDragScript>();
            if (drag == null) continue;
            Assert.True(drag.Enabled, $"{item.Name} cannot be dragged");
        }
    }
}
