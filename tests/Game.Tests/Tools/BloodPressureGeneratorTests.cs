/*
 * Checks the pressure readout that runs while a taping tool is pumped on its target. Build adds
 * the tool and its text to a small level, Place drags the tool onto the target and Pump taps it
 * there, so a test must place before it pumps. The values vary, so the tests check their ranges,
 * their match with the text and the moment they stop changing.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

public sealed class BloodPressureGeneratorTests
{
    private static (LevelFixture F, TapingItem Tap, BloodPressureGenerator Readout) Build(int pumps)
    {
        TapingItem tap = null!;
        BloodPressureGenerator readout = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(1), new[] { new ToolSetup("Spare", ToolFixtures.NoTargets) }, targetCount: 1, extra: (scene, fx) =>
        {
            // Both locals are filled while the fixture's constructor runs this callback, so they
            // are set by the time Build returns them.
            tap = ToolFixtures.AddTapingTool(scene, fx.ToolRow, "BloodPressure", new Vector3(0, -400, 0), fx.Targets, pumps);
            readout = tap.SceneObject.AddComponent<BloodPressureGenerator>();
            readout.bloodPressureText = scene.CreateObject("Readout", fx.Canvas).AddComponent<Text>();
            // The fixture set up only the "Spare" tool itself, so the level's item list is
            // replaced by one that also holds the taping tool.
            fx.Level.allItems = new[] { fx.Tools[0], tap.SceneObject };
        });
        return (f, tap, readout);
    }

    private static void Place(LevelFixture f, TapingItem tap)
    {
        f.Grab(tap.SceneObject);
        f.MoveFingerTo(tap.targetItems[0]);
        f.Host.Step(3);
        f.Release();
    }

    private static void Pump(LevelFixture f, TapingItem tap)
    {
        f.Host.TapScreen(f.ScreenOf(tap.SceneObject));
    }

    private static (int, int, int) Reading(BloodPressureGenerator r) => (r.upperPressure, r.lowerPressure, r.heartRate);

    private static void AssertShown(BloodPressureGenerator r)
    {
        // Both ends of each range are allowed. The text shows the same three numbers one per line,
        // so 120, 80 and 70 read "120\n80\n70".
        Assert.InRange(r.upperPressure, 100, 138);
        Assert.InRange(r.lowerPressure, 65, 94);
        Assert.InRange(r.heartRate, 55, 89);
        Assert.Equal($"{r.upperPressure}\n{r.lowerPressure}\n{r.heartRate}", new string(r.bloodPressureText!.Value));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_readings_change_while_pumping_and_freeze_seven_tenths_after_the_last_pump(int pumps)
    {
        var (f, tap, readout) = Build(pumps);
        Place(f, tap);
        var readings = new HashSet<(int, int, int)>();
        for (var p = 0; p < pumps; p++)
        {
            Pump(f, tap);
            // Each pump is followed just past its 0.7 seconds. The check runs from the first frame
            // on, so a valid reading must be shown by then.
            for (var frame = 0; frame < f.Host.FramesFor(0.72f); frame++)
            {
                f.Host.Step();
                AssertShown(readout);
                readings.Add(Reading(readout));
            }
        }
        // Ten new readings a second: a pumped tool shows many different ones.
        Assert.True(readings.Count >= 5 * pumps, $"{readings.Count} readings over {pumps} pump(s)");

        var frozen = Reading(readout);
        // A loop still running would bring about fifteen new readings in this time.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(frozen, Reading(readout));
        AssertShown(readout);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Pressing_the_tool_before_it_sits_on_its_target_starts_no_readings()
    {
        var (f, tap, readout) = Build(3);
        f.Grab(tap.SceneObject);
        f.Host.StepSeconds(0.5f);
        f.Release();
        Assert.Equal("", readout.bloodPressureText!.Value);
        // Zero lies outside all three ranges, so even a single reading would show here.
        Assert.Equal((0, 0, 0), Reading(readout));
    }

    [Fact]
    public void A_second_press_during_the_first_pump_runs_a_second_loop_and_the_stop_ends_both()
    {
        var (f, tap, readout) = Build(2);
        Place(f, tap);
        Pump(f, tap);
        f.Host.StepSeconds(0.2f);
        // Comes 0.2 seconds after the first press, while that pump's 0.7 seconds are still
        // running; the next press follows at 0.8, after they are over.
        Pump(f, tap);
        f.Host.StepSeconds(0.6f);
        Pump(f, tap);
        f.Host.StepSeconds(0.8f);
        var frozen = Reading(readout);
        // If either loop had survived the stop, this second would bring about ten more readings
        // and change the frozen one.
        f.Host.StepSeconds(1f);
        Assert.Equal(frozen, Reading(readout));
        Assert.True(tap.itemsDone[0]);
        f.Host.AssertNoFaults();
    }
}
