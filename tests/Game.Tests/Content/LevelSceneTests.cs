using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>The real Level scene set up for each patient, before and after the opening sequence.</summary>
public sealed class LevelSceneTests
{
    /// <summary>Per patient: the quests of each phase and the tools of Levels.xml, in placement order.</summary>
    public static TheoryData<int, int[], int[]> Patients => new()
    {
        { 0, new[] { 2, 2, 1 }, new[] { 0, 1, 2, 4, 5, 16 } },
        { 1, new[] { 2, 2, 2 }, new[] { 20, 3, 6, 17, 28, 29, 16 } },
        { 2, new[] { 1, 1, 1 }, new[] { 4, 23, 5, 16 } },
        { 3, new[] { 1, 1, 1 }, new[] { 18, 10, 27, 16 } },
        { 4, new[] { 1, 1, 1 }, new[] { 30, 31, 11, 16 } },
        { 5, new[] { 2, 1, 1 }, new[] { 8, 7, 19, 27, 16 } },
        { 6, new[] { 2, 2, 2 }, new[] { 21, 9, 22, 11, 12, 25, 16 } },
        { 7, new[] { 2, 2, 1 }, new[] { 24, 13, 15, 14, 26, 16 } },
    };

    private static readonly string[] FigureNames = { "Bunny", "Bear", "Cat", "Dog", "Dino", "Hippo", "Girl", "Boy" };

    [Theory]
    [MemberData(nameof(Patients))]
    public void Each_patient_gets_its_phases_its_tools_on_the_tray_and_nothing_else(int patient, int[] quests, int[] items)
    {
        var level = new LevelContentHost(patient);
        var lm = level.Level;
        level.AssertHealthy();

        Assert.Equal(quests, lm.phaseQuests);
        Assert.Equal(new int[quests.Length], lm.phaseQuestsCompleted);
        Assert.Equal(items, lm.thisCharacterItemsIndices);

        // Listed tools sit in their phase's stretch of the row, on the tray line; the rest are gone.
        var phaseOf = PhaseOfEachItem(quests, items, lm);
        for (var i = 0; i < lm.allItems.Length; i++)
        {
            var tool = lm.allItems[i];
            if (Array.IndexOf(items, i) < 0)
            {
                if (tool != null && (tool.GetComponent<HoldItemOverItem>() != null || tool.GetComponent<TapingItem>() != null))
                    Assert.Fail($"patient {patient}: unused tool {i} ({tool.Name}) is still in the scene");
                continue;
            }
            Assert.True(tool != null, $"patient {patient}: tool {i} is missing");
            var x = tool!.LocalPosition.X - lm.distanceBetweenPhases * phaseOf[i];
            Assert.InRange(x, -220f, 220f);
            Assert.InRange(tool.LocalPosition.Y, -610f, -530f);
        }

        // Three phases, each with a tool to finish, and the photo in the last: the arrows never lead to an empty tray.
        Assert.Equal(3, quests.Length);
        Assert.All(quests, q => Assert.True(q >= 1));
        var camera = items.Single(i => lm.allItems[i].Name == "CameraButton");
        Assert.Equal(quests.Length - 1, phaseOf[camera]);

        // The figure of this patient, scaled and placed by the set-up, with its animator found.
        var figure = lm.characterHolder!.Children[^1];
        Assert.StartsWith(FigureNames[patient], figure.Name);
        Assert.NotNull(lm.characterAnimator);
        Assert.NotNull(figure.FindDescendant("RottenTooth1"));
        Assert.NotNull(figure.FindDescendant("RottenTooth2"));
        Assert.False(lm.injuriesHolder!.ActiveSelf);
        level.AssertHealthy();
        Assert.True(level.Host.Find("Canvas/OpenMouthButton")!.ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(Patients))]
    public void The_opening_sequence_brings_the_tray_the_open_mouth_and_the_next_phase_button(int patient, int[] quests, int[] items)
    {
        var level = new LevelContentHost(patient);
        var lm = level.Level;
        var row = lm.itemsHolder!;
        Assert.Equal(0f, row.GetComponent<CanvasGroup>()!.Alpha);

        level.PressOpenMouth();

        Assert.Null(level.Host.Find("Canvas/OpenMouthButton"));
        Assert.Null(level.Host.Find("Canvas/ItemsCoverImage"));
        Assert.True(lm.nextPhaseButton!.ActiveInHierarchy);
        Assert.False(lm.previousPhaseButton!.ActiveInHierarchy);
        Assert.True(lm.injuriesHolder!.ActiveInHierarchy);
        Assert.Equal("CharacterDNormalMouthOpen", lm.characterAnimator!.CurrentStateName);
        Assert.True(level.Host.Find("Mouth")!.ActiveInHierarchy);
        // The tray's group was switched off by "ShowItems": the tools are seen and take presses.
        var group = row.GetComponent<CanvasGroup>()!;
        Assert.True(!group.Enabled || group.Alpha == 1f, "the tool tray is still invisible after the opening");
        Assert.True(CanvasGroup.AllowsInteraction(lm.allItems[items[0]]));
        Assert.Equal(quests.Length, lm.phaseQuests.Count);
        level.AssertHealthy();
    }

    private static Dictionary<int, int> PhaseOfEachItem(int[] quests, int[] items, Game.Level.LevelManager lm)
    {
        // Tools are counted per phase; the camera button follows the counted tools of its phase.
        var result = new Dictionary<int, int>();
        var k = 0;
        for (var p = 0; p < quests.Length; p++)
        {
            var counted = 0;
            while (k < items.Length && counted < quests[p] && lm.allItems[items[k]].Name != "CameraButton")
            {
                result[items[k++]] = p;
                counted++;
            }
            if (k < items.Length && lm.allItems[items[k]].Name == "CameraButton") result[items[k++]] = p;
        }
        return result;
    }
}
