/*
 * Steps a headless level to check that the patient's lid shuts briefly from time to time and that
 * the pupil leans towards a held tool. Both tests watch the Lid or Pupil object under EyeL and
 * compare it with what the PatientEyes component reports.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The patient's eyes on the real Level scene.</summary>
public sealed class PatientEyesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_eyes_blink_now_and_then_and_open_again(int patient)
    {
        var game = new LevelContentHost(patient);
        var eyes = game.Host.Require("Canvas/CharacterHolder").GetComponent<PatientEyes>()!;
        var lid = game.Runtime.Find("EyeL")!.FindChild("Lid")!;
        var blinks = 0;
        var closedFrames = 0;
        var wasClosed = false;
        // All 720 frames are looked at singly, because a lid shut for a few frames could be missed
        // between longer steps.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            game.Host.Step();
            if (lid.ActiveInHierarchy) closedFrames++;
            // A blink counts on the frame where the lid goes from open to shut; the frames it
            // stays shut add to closedFrames alone. Three blinks must therefore give 18 to 30
            // closed frames.
            if (lid.ActiveInHierarchy && !wasClosed) blinks++;
            wasClosed = lid.ActiveInHierarchy;
        }
        Assert.InRange(blinks, 2, 6);
        // Each blink is a moment: about eight frames, never a long shut-eye.
        Assert.InRange(closedFrames, blinks * 6, blinks * 10);
        Assert.Equal(eyes.IsBlinking, lid.ActiveSelf);
    }

    [Theory]
    [InlineData(-300f)]
    [InlineData(300f)]
    public void The_pupils_look_at_the_held_tool_and_come_back_when_it_is_let_go(float side)
    {
        var game = new LevelContentHost(patient: 0);
        game.PressOpenMouth();
        var eyes = game.Host.Require("Canvas/CharacterHolder").GetComponent<PatientEyes>()!;
        var pupil = game.Runtime.Find("EyeL")!.FindChild("Pupil")!;
        // Taken before the grab, as the later checks all measure the pupil's offset from here.
        var rest = pupil.LocalPosition;

        game.Grab(game.Item(0), new Vector2(side, 150f), seconds: 0.6f);
        game.Hold(0.5f);
        Assert.Same(game.Item(0), eyes.Watched);
        // Compares direction only: a tool at -300 must give a negative X offset, one at 300 a
        // positive offset.
        Assert.Equal(MathF.Sign(side), MathF.Sign(pupil.LocalPosition.X - rest.X));
        Assert.True(Vector3.Distance(pupil.LocalPosition, rest) > 3f, $"the pupil moved only {Vector3.Distance(pupil.LocalPosition, rest):0.0}");
        Assert.True(Vector3.Distance(pupil.LocalPosition, rest) <= eyes.lookRange + 0.01f);

        game.Release(1.5f);
        Assert.Null(eyes.Watched);
        Assert.True(Vector3.Distance(pupil.LocalPosition, rest) < 0.2f);
        game.AssertHealthy();
    }
}
