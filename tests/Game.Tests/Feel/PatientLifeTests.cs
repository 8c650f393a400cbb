/*
 * Checks how the patient answers a tap, the mouth button, a working brush, a finished phase and
 * the camera step, by reading PatientLife.CurrentMood after each. The moods also move the figure,
 * so several tests measure through AssertAreasOnTheTeeth that the brush area still lies on its
 * tooth. OpenLevel hands out a level with the mouth already open; the test of the mouth press
 * builds its own so that it can see the press itself.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The patient's reactions on the real Level scene with the bunny.</summary>
public sealed class PatientLifeTests
{
    private const int Brush = 0;

    private static (LevelContentHost Game, PatientLife Life) OpenLevel()
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        return (game, game.Host.Require("Canvas/CharacterHolder").GetComponent<PatientLife>()!);
    }

    /// <summary>The plaque over a tooth lies on the tooth whatever the figure does.</summary>
    private static void AssertAreasOnTheTeeth(LevelContentHost game, string moment)
    {
        var tooth = game.Runtime.Find("TeethUpLeft3")!;
        var area = game.Host.Require("Canvas/CharacterHolder/Injuries/BrushTargets/BrushTarget1");
        // Both positions are in world units, so dividing by the canvas's world scale gives canvas
        // units. At a scale of 0.01, for example, a gap of 0.02 is 2 canvas units and fails.
        var apart = Vector3.Distance(tooth.Position, area.Position) / game.Host.Require("Canvas").LossyScale.X;
        Assert.True(apart < 1f, $"{moment}: the brush area is {apart:0.0} canvas units off its tooth");
    }

    [Fact]
    public void A_tap_on_the_patient_brings_a_giggle_and_the_areas_move_with_the_figure()
    {
        var (game, life) = OpenLevel();
        Assert.Equal(PatientLife.Mood.Calm, life.CurrentMood);
        AssertAreasOnTheTeeth(game, "at rest");

        game.Host.Tap(new Vector2(160, 420));
        Assert.Equal(PatientLife.Mood.Giggle, life.CurrentMood);
        game.Host.StepSeconds(0.1f);
        // The giggle turns the parent of the animated character, so the angle is read there and
        // not on the character.
        Assert.NotEqual(0f, game.Level.characterAnimator!.SceneObject.Parent!.LocalEulerAngles.Z);
        AssertAreasOnTheTeeth(game, "mid-giggle");

        game.Host.StepSeconds(1f);
        Assert.Equal(PatientLife.Mood.Calm, life.CurrentMood);
        game.AssertHealthy();
    }

    [Fact]
    public void The_open_mouth_press_is_answered_by_the_patient_at_once_not_after_the_zoom_wait()
    {
        var game = new LevelContentHost(patient: 0);
        var life = game.Host.Require("Canvas/CharacterHolder").GetComponent<PatientLife>()!;
        game.Host.Step();
        var figure = game.Level.characterAnimator!.SceneObject.Parent!;
        // Read before the press, because the check below is relative: from a rest scale of 1 the
        // figure must be above 1.02 after 0.15 s.
        var rest = figure.LocalScale.Y;
        // Tapping the button directly leaves the time between press and check in this test's
        // hands.
        game.Tap(game.Host.Require("Canvas/OpenMouthButton"));
        game.Host.StepSeconds(0.15f);
        Assert.Equal(PatientLife.Mood.Aaah, life.CurrentMood);
        Assert.True(figure.LocalScale.Y > rest * 1.02f, $"0.15 s after the press the figure has not moved (scale {figure.LocalScale.Y} against {rest})");
    }

    [Fact]
    public void The_patient_braces_while_the_brush_works_and_calms_when_it_stops()
    {
        var (game, life) = OpenLevel();
        var brush = game.Tool(Brush);
        // One point, 34 canvas units below the target's centre, serves both the still hold and the
        // rubbing, so movement is what separates the calm check from the effort check.
        var point = game.CanvasPointOf(brush.targetItems[0]) - new Vector2(0, 34);
        game.Grab(game.Item(Brush), point);
        game.Hold(0.3f);
        // Held still, a rubbing tool does no work: no effort yet.
        Assert.Equal(PatientLife.Mood.Calm, life.CurrentMood);
        game.Rub(point, 0.4f);
        Assert.Equal(PatientLife.Mood.Effort, life.CurrentMood);
        AssertAreasOnTheTeeth(game, "while bracing");
        game.Release();
        Assert.Equal(PatientLife.Mood.Calm, life.CurrentMood);
    }

    [Fact]
    public void A_finished_phase_brings_a_cheer_and_the_end_a_dance()
    {
        var (game, life) = OpenLevel();
        var lm = game.Level;
        // Setting the completed count equal to the required count finishes phase 0 without
        // treating anything.
        lm.phaseQuestsCompleted[0] = lm.phaseQuests[0];
        game.Host.Step();
        Assert.Equal(PatientLife.Mood.Happy, life.CurrentMood);
        game.Host.StepSeconds(1.2f);
        Assert.Equal(PatientLife.Mood.Calm, life.CurrentMood);
        var elbow = game.Level.characterAnimator!.SceneObject.FindDescendant("Elbow")!;
        // The forearm is back at exactly zero after the cheer, so the angle above 5 degrees
        // further down belongs to the dance.
        Assert.Equal(0f, elbow.LocalEulerAngles.Z);

        lm.CameraButtonPhaseClicked();
        game.Host.Step();
        Assert.Equal(PatientLife.Mood.Dance, life.CurrentMood);
        game.Host.StepSeconds(5f);
        // Unlike the cheer, which is gone after 1.2 s, the dance is still the mood after 5 s.
        Assert.Equal(PatientLife.Mood.Dance, life.CurrentMood);
        Assert.True(elbow.LocalEulerAngles.Z > 5f, $"the dancing patient's forearm does not wave (elbow at {elbow.LocalEulerAngles.Z})");
        AssertAreasOnTheTeeth(game, "dancing");
    }
}
