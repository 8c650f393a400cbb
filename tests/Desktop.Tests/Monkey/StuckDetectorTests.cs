/*
 * Plays small scenes in a simulated world and checks when StuckDetector calls the game stuck, and
 * for which reason. Fixture turns a name into a scene builder; Watch builds a world from it, then
 * steps the world and advances the detector by one frame in turn until the detector returns true
 * or the time runs out. The callback passed to Watch lets a test switch the cover or report a
 * scene change while the run goes on. The theories compare the returned game second with a narrow
 * window, or expect null when no verdict may come.
 */
using System.Numerics;
using SmileClinic.TestScenes;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Tests.Monkey;

public sealed class StuckDetectorTests
{
    private static SceneBuilder Fixture(string name) => name switch
    {
        "covered" => MonkeyFixtures.Covered,
        "see-through" => MonkeyFixtures.SeeThrough,
        "a" => MonkeyFixtures.A,
        // A small button above the cover, between the probe grid's points: still a way through.
        "covered-with-small-button" => scene =>
        {
            var canvas = FixtureScenes.CameraAndCanvas(scene, Color.White);
            MonkeyFixtures.Cover(scene, canvas, blocks: true);
            MonkeyFixtures.Counter(scene, canvas, "Small", Vector2.Zero).GetComponent<Engine.UI.RectTransform>()!.Size = new Vector2(40, 40);
        },
        // The cover lies over a button that is not interactable: nothing a tap reaches.
        "covered-over-dead-button" => scene =>
        {
            var canvas = FixtureScenes.CameraAndCanvas(scene, Color.White);
            MonkeyFixtures.Cover(scene, canvas, blocks: true);
            MonkeyFixtures.Counter(scene, canvas, "Dead", Vector2.Zero).GetComponent<Engine.UI.Button>()!.Interactable = false;
        },
        "button" => FixtureScenes.Get("button")!,
        "empty" => scene => FixtureScenes.CameraAndCanvas(scene, Color.White),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Runs the detector frame by frame; returns the game second it called the game stuck, or null.</summary>
    private static (double? At, StuckDetector Detector) Watch(string fixture, double seconds, Action<MonkeyWorld, StuckDetector, double>? eachFrame = null)
    {
        var world = new MonkeyWorld(Fixture(fixture));
        var detector = new StuckDetector(world.Runtime, new NavigationFinder(world.Runtime));
        // Rounded, not cut off, so a product just below a whole number does not lose its last
        // frame; 30 seconds make 1800 frames.
        var frames = (int)Math.Round(seconds * 60);
        // Counting from 1 makes i / 60.0 the game time at the end of the frame being run.
        for (var i = 1; i <= frames; i++)
        {
            // Runs before the step, so a change made here already holds when the detector looks at
            // this frame.
            eachFrame?.Invoke(world, detector, i / 60.0);
            world.Step();
            if (detector.Advance(MonkeyWorld.Frame)) return (i / 60.0, detector);
        }
        return (null, detector);
    }

    [Theory]
    [InlineData("covered", true)]
    [InlineData("covered-over-dead-button", true)]
    [InlineData("see-through", false)]
    [InlineData("covered-with-small-button", false)]
    [InlineData("a", false)]
    public void InputIsBlockedOnlyWhenNothingATapReachesForTenSeconds(string fixture, bool stuck)
    {
        // Thirty seconds run well past the ten-second limit, so null means the detector held back,
        // not that the run was too short.
        var (at, detector) = Watch(fixture, 30);
        if (!stuck)
        {
            Assert.Null(at);
            return;
        }
        Assert.Equal(MonkeyExit.StuckInputBlocked, detector.Verdict);
        // Probed every half second: past the ten seconds, and within two probes of them.
        Assert.InRange(at!.Value, StuckDetector.BlockedLimit, StuckDetector.BlockedLimit + 2 * StuckDetector.ProbeInterval + 0.05);
        Assert.Equal("Canvas/Loading", detector.Cover?.Path);
        Assert.Contains("'Canvas/Loading'", detector.Detail);
    }

    /// <summary>
    /// The clock must start again when the cover returns: back at 7.0 gives stuck at 17.0, not at
    /// 10.0 as it would with the first six seconds counted. In the last row the cover is away for
    /// only 0.6 seconds, just over one half-second probe interval, so a probe still falls into the
    /// gap.
    /// </summary>
    [Theory]
    [InlineData(6.0, null, null)]
    [InlineData(6.0, 7.0, 17.0)]
    [InlineData(9.0, 9.6, 19.6)]
    public void ACoverThatLiftsRestartsTheBlockedClock(double liftAt, double? backAt, double? stuckAfter)
    {
        var (at, _) = Watch("covered", 40, (world, _, t) =>
        {
            // The cover must be found even while it is switched off, or it could not be shown
            // again; when Runtime.Find gives null, the active scene is searched by path.
            var cover = world.Runtime.Find("Canvas/Loading") ?? world.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/Loading")!;
            var shown = t < liftAt || (backAt is { } back && t >= back);
            if (cover.ActiveSelf != shown) cover.SetActive(shown);
        });
        if (stuckAfter is null)
        {
            Assert.Null(at);
            return;
        }
        Assert.True(at is not null, $"not stuck by {stuckAfter}");
        Assert.InRange(at!.Value, stuckAfter.Value, stuckAfter.Value + 2 * StuckDetector.ProbeInterval);
    }

    /// <summary>
    /// A scene change at 300 moves the verdict to 300 + 600 = 900, so a run of 700 seconds ends
    /// without one and a run of 950 reaches it. The empty scene has no button to tap and stays
    /// without a verdict past 600.
    /// </summary>
    [Theory]
    [InlineData("button", null, 700, 600.0)]
    [InlineData("button", 300.0, 700, null)]
    [InlineData("button", 300.0, 950, 900.0)]
    [InlineData("empty", null, 700, null)]
    public void NoSceneChangeForTenMinutesWithButtonsToTapIsStuck(string fixture, double? changeAt, double seconds, double? stuckAfter)
    {
        var (at, detector) = Watch(fixture, seconds, (_, d, t) =>
        {
            // The tolerance is far smaller than a frame, so exactly one frame matches: number
            // 18000 for 300 seconds.
            if (changeAt is { } c && Math.Abs(t - c) < 1e-6) d.SceneChanged();
        });
        if (stuckAfter is null)
        {
            Assert.Null(at);
            return;
        }
        Assert.Equal(MonkeyExit.StuckNoSceneChange, detector.Verdict);
        // The window opens one frame early because SceneChanged is called before that frame's
        // Advance, so the frame of the change can itself count towards the ten minutes.
        Assert.InRange(at!.Value, stuckAfter.Value - MonkeyWorld.Frame, stuckAfter.Value + 0.1);
    }
}
