using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// Patient 1 played the way a child plays it, on the real content: open the mouth, work each
/// tool over its chosen targets with the pointer, move on with the phase arrows, take the
/// photo and reach the next-patient button.
/// </summary>
public sealed class BunnyPlayThroughTests
{
    private const int Brush = 0, WaterSpray = 1, Suction = 2, Mirror = 4, Polish = 5, Camera = 16;

    [Fact]
    public void The_bunny_is_treated_from_the_open_mouth_button_to_the_next_patient_button()
    {
        var game = new LevelContentHost(patient: 0);
        var lm = game.Level;
        var stars = lm.successParticleHolder!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        game.PressOpenMouth();

        // Phase 1: brush the plaque off, then rinse.
        stars.Stop(clear: true);
        Rub(game, Brush);
        HoldOver(game, WaterSpray, 1.5f);
        AssertPhaseFinished(game, stars, 0);

        PressArrow(game, lm.nextPhaseButton!);
        Assert.Equal(1, lm.currentPhase);

        // Phase 2: suck the water up where the spray went, then look with the mirror.
        stars.Stop(clear: true);
        HoldOver(game, Suction, 1.3f);
        HoldOver(game, Mirror, 1.3f);
        AssertPhaseFinished(game, stars, 1);

        PressArrow(game, lm.nextPhaseButton!);
        Assert.Equal(2, lm.currentPhase);
        Assert.False(lm.nextPhaseButton!.ActiveInHierarchy);

        // Phase 3: one touch of the polisher, then the wait with the clock.
        stars.Stop(clear: true);
        var polish = game.Tool(Polish);
        Assert.Single(polish.targetItems);
        game.Grab(game.Item(Polish), WorkPoint(game, polish.targetItems[0]));
        game.Hold(0.2f);
        game.Release(0.3f);
        Assert.True(lm.clockAnimationHolder!.ActiveSelf || polish.alreadyWaiting);
        game.Host.StepSeconds(1f + 3.9f + 1f);
        Assert.False(lm.clockAnimationHolder!.ActiveSelf);
        AssertPhaseFinished(game, stars, 2);

        // The photo ends the treatment.
        Assert.False(lm.nextPatientButton!.ActiveSelf);
        game.Tap(game.Item(Camera).FindChild("Icon")!);
        Assert.True(lm.nextPatientButton!.ActiveInHierarchy);
        Assert.Equal(lm.phaseQuests, lm.phaseQuestsCompleted);

        // The next-patient button goes straight back to the patient selection.
        game.Tap(lm.nextPatientButton!);
        Assert.True(game.Host.RunUntil(() => game.Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 2f),
            $"the next-patient button did not lead to CharacterSelect (scene: {game.Runtime.SceneManager.ActiveSceneName})");
        game.Host.AssertNoFaults();
    }

    /// <summary>The finger sits this far below a target so that the tool's working end covers it.</summary>
    private static Vector2 WorkPoint(LevelContentHost game, SceneObject target) =>
        game.CanvasPointOf(target) - new Vector2(0, 34);

    private static void HoldOver(LevelContentHost game, int index, float secondsPerTarget)
    {
        var tool = game.Tool(index);
        Assert.NotEmpty(tool.targetItems);
        var first = true;
        for (var i = 0; i < tool.targetItems.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            var point = WorkPoint(game, tool.targetItems[i]);
            if (first) game.Grab(game.Item(index), point);
            else MoveFinger(game, point);
            first = false;
            game.Hold(secondsPerTarget);
            Assert.True(tool.itemsDone[i], $"{game.Item(index).Name}: target {i} ({tool.targetItems[i].Name}) not treated after {secondsPerTarget} s");
        }
        game.Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
        Assert.True(tool.finishedUsingItemMarkHolder!.FindChild("Check")!.ActiveSelf, "the completion mark did not show");
    }

    private static void Rub(LevelContentHost game, int index)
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
            Assert.True(tool.itemsDone[i], $"brush: target {i} ({tool.targetItems[i].Name}) not clean after 2 s of rubbing");
            Assert.Equal(0f, tool.fadeoutImages[i].Color.A);
        }
        game.Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
    }

    private static void MoveFinger(LevelContentHost game, Vector2 to)
    {
        game.Host.MoveTo(to);
        game.Host.StepSeconds(0.3f);
    }

    private static void PressArrow(LevelContentHost game, SceneObject arrow)
    {
        Assert.True(arrow.ActiveInHierarchy, $"{arrow.Name} is not shown");
        game.Tap(arrow);
        game.Host.StepSeconds(1f);
    }

    private static void AssertPhaseFinished(LevelContentHost game, ParticleSystem stars, int phase)
    {
        var lm = game.Level;
        Assert.Equal(lm.phaseQuests[phase], lm.phaseQuestsCompleted[phase]);
        Assert.True(stars.IsPlaying, $"phase {phase + 1} finished without the success stars");
    }
}
