using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.UI;
using SmileClinic.Game.MiniGames.BonePuzzle;
using SmileClinic.Game.MiniGames.Needle;
using SmileClinic.Game.MiniGames.ToothFilling;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// The bear, the dog and the hippo played through on the real content, each mini-game opened
/// by its tool and won with the pointer, from the open-mouth button to the next-patient button.
/// </summary>
public sealed class MiniGamePlayThroughTests
{
    private const int Pliers = 3, Drill = 6, Cream = 7, Sponge = 8, Bandage = 10, Camera = 16, Plasters = 27;
    private const int Filling = 17, XRay = 18, Needle = 19, Gel = 20;
    private const string Panels = "Canvas/MiniGames/";

    [Fact]
    public void The_bear_is_treated_with_the_filling_game_won_by_tracing_the_stars()
    {
        var game = new LevelContentHost(patient: 1);
        var lm = game.Level;
        var stars = Stars(game);
        // Two candidates are left to the pliers when the mouth opens: the re-aim replaces them in place.
        Assert.Equal(2, game.Tool(Pliers).allTargetItems.Count);
        game.PressOpenMouth();
        Assert.Equal(new[] { "RottenTooth1", "RottenTooth2" }, Enumerable.Range(0, 2).Select(i => LiveTarget(game, Pliers, i).Name).OrderBy(n => n));

        // Phase 1: the gel on both rotten teeth, then the pliers pull them and new teeth go in.
        stars.Stop(clear: true);
        game.Grab(game.Item(Gel), game.WorkPoint(game.Host.Find("RottenTooth1")!));
        game.Hold(0.3f);
        game.MoveFinger(game.WorkPoint(game.Host.Find("RottenTooth2")!));
        game.Hold(0.3f);
        game.Release();
        foreach (var (tooth, popup) in new[] { ("RottenTooth1", "Tooth1Select"), ("RottenTooth2", "Tooth2Select") })
        {
            game.Place(Pliers, game.Host.Require(tooth));
            Choose(game, popup, "Star");
        }
        game.AssertPhaseFinished(stars, 0);
        game.PressArrow(lm.nextPhaseButton!);

        // Phase 2: the drill, then the filling game on the holed tooth.
        stars.Stop(clear: true);
        game.HoldOver(Drill, 2f);
        var panel = OpenPanel(game, Filling, "FillingPanel");
        var tracer = panel.FindChild("AnimationHolder/Game/Tracer")!.GetComponent<ToothFillingGame>()!;
        game.Host.PressAt(game.CanvasPointOf(tracer.stars[0]) + new Vector2(0, -150));
        game.Host.Step(2);
        foreach (var star in tracer.stars) game.MoveFinger(game.CanvasPointOf(star));
        Assert.True(tracer.gameWon, $"the stars were traced but the game is not won ({tracer.starsCollected} collected)");
        game.Release(3.5f);
        Assert.True(game.Tool(Filling).itemsDone[0]);
        Assert.False(tracer.holeInToothImageHolder!.Enabled);
        game.AssertPhaseFinished(stars, 1);
        ClosePanel(game, panel);

        // Phase 3 is free decoration: nothing there counts, the photo ends the treatment.
        game.PressArrow(lm.nextPhaseButton!);
        Assert.Equal(2, lm.currentPhase);
        game.Tap(game.Item(Camera).FindChild("Icon")!);
        Assert.True(lm.nextPatientButton!.ActiveInHierarchy);
        Assert.Equal(lm.phaseQuests.Take(2), lm.phaseQuestsCompleted.Take(2));
        game.Tap(lm.nextPatientButton!);
        Assert.True(game.Host.RunUntil(() => game.Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 2f));
        game.AssertHealthy();
    }

    [Fact]
    public void The_dog_is_treated_with_the_bone_puzzle_won_by_dragging_the_pieces()
    {
        var game = new LevelContentHost(patient: 3);
        var lm = game.Level;
        var stars = Stars(game);
        game.PressOpenMouth();

        // Phase 1: the X-ray shows the bones as it passes over the arm and opens the puzzle there.
        stars.Stop(clear: true);
        var xray = game.Item(XRay);
        var bones = xray.FindChild("Window/Bones")!;
        var panel = OpenPanel(game, XRay, "BonePuzzlePanel", during: () =>
        {
            // While it moves, the bones picture keeps its place on the screen.
            var at = game.CanvasPointOf(bones);
            game.MoveFinger(game.CanvasPointOf(xray) + new Vector2(40, 60));
            Assert.True(Vector2.Distance(at, game.CanvasPointOf(bones)) < 12f, $"the bones moved with the frame: {at} -> {game.CanvasPointOf(bones)}");
        });
        var puzzle = panel.GetComponent<BonePuzzleManager>()!;
        var slots = panel.FindChild("AnimationHolder/Puzzle")!.Children.Where(c => c.GetComponent<BonePartScript>() is { part: false }).ToList();
        foreach (var piece in puzzle.boneParts)
        {
            var index = piece.GetComponent<BonePartScript>()!.boneIndex;
            var slot = slots.Single(s => s.GetComponent<BonePartScript>()!.boneIndex == index);
            game.Grab(piece, game.CanvasPointOf(slot));
            game.Hold(0.3f);
            game.Release(0.4f);
            Assert.True(piece.GetComponent<BonePartScript>()!.boneMatched, $"{piece.Name} did not snap into {slot.Name}");
        }
        game.Hold(1.5f);
        Assert.Equal(puzzle.maxPoints, BonePuzzleManager.points);
        Assert.True(game.Tool(XRay).itemsDone[0]);
        game.AssertPhaseFinished(stars, 0);
        ClosePanel(game, panel);
        game.PressArrow(lm.nextPhaseButton!);

        // Phase 2: the bandage wraps the arm; phase 3: a plaster on the wound, then the photo.
        stars.Stop(clear: true);
        Touch(game, Bandage);
        game.AssertPhaseFinished(stars, 1);
        PlasterAndPhoto(game, stars);
    }

    [Fact]
    public void The_hippo_is_treated_with_the_stitching_game_won_by_sewing_each_thread()
    {
        var game = new LevelContentHost(patient: 5);
        var lm = game.Level;
        var stars = Stars(game);
        game.PressOpenMouth();

        // Phase 1: sponge the arm clean, cream on the cut.
        stars.Stop(clear: true);
        game.RubAll(Sponge);
        game.HoldOver(Cream, 2f);
        game.AssertPhaseFinished(stars, 0);
        game.PressArrow(lm.nextPhaseButton!);

        // Phase 2: the needle stitches the cut.
        stars.Stop(clear: true);
        var panel = OpenPanel(game, Needle, "NeedlePanel");
        var needle = panel.GetComponent<NeedleControls>()!;
        game.Hold(0.3f);
        game.Host.PressAt(game.CanvasPointOf(panel.FindChild("StitchingArea")!) + new Vector2(0, -200));
        game.Host.Step(2);
        foreach (var thread in needle.threads)
        {
            game.MoveFinger(game.CanvasPointOf(thread.GetChild(0)));
            game.Hold(0.6f);
            game.MoveFinger(game.CanvasPointOf(thread.GetChild(2)));
            game.Hold(0.6f);
        }
        Assert.Equal(needle.threads.Length, needle.threadsPatched);
        game.Release(2.5f);
        var wound = game.Tool(Needle).targetItems[0];
        Assert.True(game.Tool(Needle).itemsDone[0]);
        Assert.True(wound.FindChild("Pictures/Stitched")!.ActiveInHierarchy);
        Assert.False(wound.FindChild("Pictures/Open")!.GetComponent<Image>()!.Enabled);
        game.AssertPhaseFinished(stars, 1);
        ClosePanel(game, panel);
        PlasterAndPhoto(game, stars);
    }

    [Theory]
    // patient, the mini-game tool, its panel, the phase it sits in
    [InlineData(1, Filling, "FillingPanel", 1)]
    [InlineData(3, XRay, "BonePuzzlePanel", 0)]
    [InlineData(5, Needle, "NeedlePanel", 1)]
    public void Random_play_inside_a_panel_never_strands_the_level(int patient, int tool, string name, int phase)
    {
        var game = new LevelContentHost(patient);
        game.PressOpenMouth();
        for (var i = 0; i < phase; i++)
        {
            game.Level.nextPhaseButton!.SetActive(true);
            game.PressArrow(game.Level.nextPhaseButton!);
        }
        var panel = OpenPanel(game, tool, name);
        Assert.True(panel.ActiveSelf);
        // Anywhere on the card but the close button.
        game.Scribble(patient, 400, top: 300);
        game.Host.StepSeconds(3.5f);
        // Won or not, the close button is usable and closing gives the level back.
        Assert.True(panel.FindChild("AnimationHolder/Close")!.GetComponent<Button>()!.Interactable);
        ClosePanel(game, panel);
        Assert.True(game.Host.Find("Canvas/PhaseButtons") != null, "the phase buttons stayed hidden");
        game.AssertHealthy();
    }

    private static ParticleSystem Stars(LevelContentHost game) =>
        game.Level.successParticleHolder!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;

    /// <summary>Target i of the tool's latest choice (the pliers keep their first, stale picks at the head of the list).</summary>
    private static SceneObject LiveTarget(LevelContentHost game, int index, int i)
    {
        var tool = game.Tool(index);
        return tool.targetItems[tool.targetItems.Count - tool.itemsDone.Count + i];
    }

    /// <summary>Taps an option of a popup once it has opened; the popup must close.</summary>
    private static void Choose(LevelContentHost game, string popup, string option)
    {
        var panel = game.Host.Require("Canvas/PopUps/" + popup);
        game.Host.StepSeconds(0.5f);
        game.Tap(game.Host.Require($"Canvas/PopUps/{popup}/AnimationHolder/Body/{option}"));
        game.Host.StepSeconds(0.6f);
        Assert.False(panel.ActiveSelf, $"{popup} did not close after the choice");
    }

    /// <summary>Carries a placing tool onto each of its untreated targets in turn.</summary>
    private static void Touch(LevelContentHost game, int index)
    {
        var tool = game.Tool(index);
        for (var i = 0; i < tool.itemsDone.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            game.Grab(game.Item(index), game.WorkPoint(LiveTarget(game, index, i)));
            game.Hold(0.3f);
            game.Release();
            Assert.True(tool.itemsDone[i], $"{game.Item(index).Name}: target {i} not treated by a touch");
        }
    }

    /// <summary>Carries a mini-game tool onto its target; the panel opens and covers the level.</summary>
    private static SceneObject OpenPanel(LevelContentHost game, int index, string name, Action? during = null)
    {
        var tool = game.Tool(index);
        var target = LiveTarget(game, index, 0);
        game.Grab(game.Item(index), game.CanvasPointOf(game.Item(index)) + new Vector2(0, 40), 0.2f);
        during?.Invoke();
        game.MoveFinger(game.WorkPoint(target));
        game.Hold(0.3f);
        game.Release(0.6f);
        var panel = game.Host.Find(Panels + name) ?? throw new InvalidOperationException($"{name} did not open when {game.Item(index).Name} reached {target.Name}");
        Assert.False(tool.itemsDone[0]);
        // The panel takes every press: the tool row beneath does not.
        Assert.Same(panel, game.Runtime.Input.HitTest(game.Host.ScreenPointOf(game.Item(index))));
        return panel;
    }

    private static void ClosePanel(LevelContentHost game, SceneObject panel)
    {
        game.Tap(panel.FindChild("AnimationHolder/Close")!);
        game.Host.StepSeconds(1f);
        Assert.False(panel.ActiveSelf, $"{panel.Name} did not close");
        game.AssertEveryToolDraggable($"closing {panel.Name}");
    }

    /// <summary>On to the last phase: a plaster chosen for the wound, then the photo and the way out.</summary>
    private static void PlasterAndPhoto(LevelContentHost game, ParticleSystem stars)
    {
        var lm = game.Level;
        game.PressArrow(lm.nextPhaseButton!);
        stars.Stop(clear: true);
        game.Place(Plasters, LiveTarget(game, Plasters, 0));
        Choose(game, "PlastersPopup", "Plain/PlasterPlain");
        game.AssertPhaseFinished(stars, 2);
        Assert.Equal(2, lm.currentPhase);
        game.TakePhotoAndLeave(game.Item(Camera));
        game.AssertHealthy();
    }
}
