using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Level;

/// <summary>
/// Lays the patient's tools out in the tool row, phase by phase, by the five layouts of the
/// level definition. A slot takes the next listed tool if it is a hold-over-target or tapping
/// tool (any other tool makes the slot pass); a camera step takes it only if it is the camera button.
/// </summary>
internal static class LevelLayout
{
    /// <summary>One step of a layout. Null positions leave that kind of tool where the scene put it.</summary>
    private readonly record struct Step(bool Camera, Vector2? Hold, Vector2? Tap, bool SkipItem20Setup = false)
    {
        public static Step Slot(float x, float y) => new(false, new Vector2(x, y), new Vector2(x, y));
    }

    private static readonly Dictionary<string, Step[]> s_layouts = new(StringComparer.Ordinal)
    {
        ["1"] = new[] { Step.Slot(0, -600), new Step(true, new Vector2(0, -600), null) },
        ["2"] = new[]
        {
            new Step(false, new Vector2(-110, -600), new Vector2(-70, -600)),
            Step.Slot(70, -600),
            new Step(true, new Vector2(110, -600), null),
        },
        ["3"] = new[]
        {
            new Step(false, null, new Vector2(-200, -575)),
            new Step(true, null, null),
            new Step(false, null, new Vector2(200, -575)),
        },
        ["4"] = new[] { Step.Slot(-210, -540), Step.Slot(-70, -540), Step.Slot(70, -540), Step.Slot(210, -540) },
        ["5"] = new[]
        {
            Step.Slot(-200, -540), Step.Slot(-100, -540), Step.Slot(0, -540) with { SkipItem20Setup = true },
            Step.Slot(90, -540), Step.Slot(200, -540),
        },
    };

    public static void Place(LevelManager level, LevelDefinition definition)
    {
        var placed = 0;
        for (var p = 0; p < definition.NumberOfPhases; p++)
        {
            var text = definition.ItemsPerPhase[p];
            level.phaseQuests.Add(LevelDefinition.ParseInt(text, "itemsPerPhase"));
            level.phaseQuestsCompleted.Add(0);
            if (!s_layouts.TryGetValue(text, out var steps)) continue;

            var phaseX = level.distanceBetweenPhases * p;
            foreach (var step in steps)
            {
                // A level whose list runs out before its layouts do simply places nothing more.
                if (placed >= level.thisCharacterItemsIndices.Count) break;
                var tool = ToolAt(level, level.thisCharacterItemsIndices[placed]);
                if (tool == null) { placed++; continue; }
                if (!Take(tool!, step, phaseX)) continue;
                level.SetToolPhase(tool!, p);
                placed++;
            }
        }
    }

    private static SceneObject? ToolAt(LevelManager level, int index) =>
        index >= 0 && index < level.allItems.Length ? level.allItems[index] : null;

    /// <summary>Runs one step on the next tool; true when the tool was taken.</summary>
    private static bool Take(SceneObject tool, Step step, int phaseX)
    {
        if (step.Camera)
        {
            if (tool.Name != "CameraButton") return false;
            if (step.Hold is { } at) MoveTo(tool, at, phaseX);
            return true;
        }
        if (tool.GetComponent<HoldItemOverItem>() is { } hold)
        {
            if (step.Hold is { } at) MoveTo(tool, at, phaseX);
            if (!(step.SkipItem20Setup && tool.Name == "Item20")) hold.SetItemAwake();
            tool.GetComponent<ItemDragScript>()?.ItemDragAwake();
            return true;
        }
        if (tool.GetComponent<TapingItem>() is { } taping)
        {
            if (step.Tap is { } at) MoveTo(tool, at, phaseX);
            taping.SetItemAwake();
            tool.GetComponent<ItemDragScript>()?.ItemDragAwake();
            return true;
        }
        return false;
    }

    private static void MoveTo(SceneObject tool, Vector2 offset, int phaseX) =>
        tool.LocalPosition = new Vector3(phaseX + offset.X, offset.Y, 0f);
}
