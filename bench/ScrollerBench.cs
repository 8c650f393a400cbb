using System.Diagnostics;
using System.Numerics;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Game;
using SmileClinic.Game.Selection;

namespace SmileClinic.Bench;

/// <summary>
/// Bytes allocated per frame while the selection screen's strip of patients eases to a card,
/// on the real content: easings started by the forward and backward arrows (as their buttons
/// call them) and the snap after a drag is let go (its coasting included). Each counted frame
/// is a whole frame as the window runs it: the engine's frame and the draw list the renderer
/// reads. The press and the drag themselves are not counted; several easings of each kind run
/// first as warm-up. Target: 0.
/// </summary>
public sealed class ScrollerBench : IReportCase
{
    private const string Content = "Canvas/SelectMenu/AnimationHolder/Window/Content";
    private const int WarmupRounds = 3;
    private const int MeasuredRounds = 6;

    private static readonly DrawList Draw = new();

    public string Name => "scroller";
    public string Description => "bytes allocated per frame while the selection scroller eases (target 0)";

    public int Run(TextWriter output)
    {
        using var game = GameBenchHost.Start();
        game.RunToMainMenu();
        game.Host.Step(30);
        game.Host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        if (!game.Host.RunUntil(() => game.ActiveScene == GameScenes.CharacterSelect, 5f))
            throw new InvalidOperationException("the selection screen did not come");
        game.Host.StepSeconds(1.5f);
        var scroller = game.Host.Require(Content).GetComponent<ScrollRectSnapController>()!;

        var arrows = new Sample();
        var snaps = new Sample();
        for (var round = 0; round < WarmupRounds + MeasuredRounds; round++)
        {
            var measure = round >= WarmupRounds;
            // Out along the strip by the arrows, back by dragging.
            for (var i = 0; i < 3; i++)
            {
                scroller.ForwardButtonPressed();
                Ease(game, scroller, measure ? arrows : null);
            }
            for (var i = 0; i < 3; i++)
            {
                game.Host.Drag(new Vector2(-150, 20), new Vector2(150, 20), 0.25f);
                Ease(game, scroller, measure ? snaps : null);
            }
        }

        output.WriteLine($"  arrow easings: {arrows.Report()}");
        output.WriteLine($"  snap after a drag: {snaps.Report()}");
        return game.Faults;
    }

    /// <summary>
    /// Steps until the strip rests on a card's snap position: a released drag coasts first and
    /// eases once slow. At least 0.5 s, so the arrows' 0.4 s press lock ends inside; at most 5 s.
    /// </summary>
    private static void Ease(GameBenchHost game, ScrollRectSnapController scroller, Sample? sample)
    {
        var frames = 0;
        while ((frames < 30 || scroller.lerping || !AtRest(scroller)) && frames < 300)
        {
            frames++;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            game.Runtime.Tick(game.Host.Clock.NextFrameSeconds());
            game.Runtime.BuildDrawList(Draw);
            game.Runtime.EndFrame();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sample?.Add(ms, bytes, scroller.lerping);
        }
        if (!AtRest(scroller)) throw new InvalidOperationException($"the strip did not come to rest on a card within 5 s (at {scroller.SceneObject.LocalPosition.X})");
    }

    private static bool AtRest(ScrollRectSnapController scroller) =>
        !scroller.lerping && scroller.snapPositions.Contains(scroller.SceneObject.LocalPosition.X);

    private sealed class Sample
    {
        private readonly List<double> _ms = new();
        private long _bytes;
        private long _worstFrame;
        private int _allocatingFrames;
        private int _easing;

        public void Add(double ms, long bytes, bool easing)
        {
            _ms.Add(ms);
            _bytes += bytes;
            if (bytes > 0) _allocatingFrames++;
            _worstFrame = Math.Max(_worstFrame, bytes);
            if (easing) _easing++;
        }

        public string Report()
        {
            var sorted = _ms.Order().ToArray();
            return $"{_ms.Count} frames ({_easing} of them easing), {(double)_bytes / _ms.Count:F1} bytes/frame, "
                + $"{_allocatingFrames} frame(s) allocating, worst {_worstFrame} bytes; frame median {sorted[sorted.Length / 2]:F3} ms, max {sorted[^1]:F3} ms";
        }
    }
}
