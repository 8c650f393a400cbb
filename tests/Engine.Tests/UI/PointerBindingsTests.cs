/*
 * Checks that PointerBindings turns a press, a drag and a release on its area into calls on a
 * named receiver. Scene builds the area either as a UI box or as a bare object with a 2D collider,
 * binds one method to each of the three events and attaches a log sink. Tests play gestures
 * through UiFixtures and compare the receiver's calls in order. Further tests cover broken
 * bindings, a receiver that is replaced, and allocation during a drag.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

public class PointerBindingsTests
{
    /// <summary>
    /// Records each call by a short name, so a whole gesture can be compared as one string.
    /// MoveFrame is private and still has to be found; Pick takes an int, so the binding's text
    /// argument must be converted.
    /// </summary>
    private sealed class Stitcher : Behaviour
    {
        public readonly List<string> Calls = new();
        public void MouseDown() => Calls.Add("Down");
        public void MouseUp() => Calls.Add("Up");
        private void MoveFrame() => Calls.Add("Move");
        public void Pick(int index) => Calls.Add($"Pick({index})");
        public void Explode() => throw new InvalidOperationException("boom");
    }

    private static (Runtime Rt, Stitcher Receiver, PointerBindings Bindings, MemoryLogSink Log) Scene(bool withCollider = false)
    {
        Stitcher? receiver = null;
        PointerBindings? bindings = null;
        var rt = UiFixtures.Build((scene, canvas) =>
        {
            receiver = scene.CreateObject("Manager").AddComponent<Stitcher>();
            // Lies beneath the area and takes the presses that miss it.
            UiFixtures.Box(canvas, "Floor", 0, 0, 720, 1280);
            // The collider variant has no UI box, so a press can reach it only through the physics
            // shape. Both variants reach 100 units from the centre: (90, 90) is inside and (110,
            // 0) is outside.
            var area = withCollider ? new SceneObject("Area") : UiFixtures.Box(canvas, "Area", 0, 0, 200, 200);
            if (withCollider)
            {
                area.SetParent(canvas);
                area.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(200, 200);
            }
            bindings = area.AddComponent<PointerBindings>();
            bindings.OnPress.Add(new ButtonBinding("Manager", "MouseDown"));
            bindings.OnRelease.Add(new ButtonBinding("Manager", "MouseUp"));
            bindings.OnDragging.Add(new ButtonBinding("Manager", "MoveFrame"));
        });
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        return (rt, receiver!, bindings!, log);
    }

    [Theory]
    // Gestures as canvas points: press, then moves, then the release point.
    [InlineData("0,0", "", "0,0", "Down Up", false)]
    [InlineData("0,0", "60,0 120,0", "300,300", "Down Move Move Up", false)]      // released far outside: the release still comes
    [InlineData("0,0", "60,0 - - 60,0", "60,0", "Down Move Move Move Move Up", false)] // every frame of the drag, moved or not
    [InlineData("0,0", "4,0", "4,0", "Down Up", false)]                             // under the drag threshold: no drag
    [InlineData("300,300", "0,0 20,0", "0,0", "", false)]                           // pressed elsewhere and dragged in: nothing
    [InlineData("90,90", "", "90,90", "Down Up", true)]                             // a trigger area takes presses as an image does
    [InlineData("110,0", "", "110,0", "", true)]                                    // just outside its edge
    public void Press_release_and_drag_call_their_bindings(string press, string moves, string release, string expected, bool collider)
    {
        var (rt, receiver, _, log) = Scene(collider);
        UiFixtures.Press(rt, Point(rt, press));
        foreach (var m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A dash is a frame without pointer input. It still yields a Move, because the drag
            // binding runs once per frame for as long as the drag lasts.
            if (m == "-") rt.Frame(1f / 60f);
            else UiFixtures.MoveTo(rt, Point(rt, m));
        }
        UiFixtures.Release(rt, Point(rt, release));

        Assert.Equal(expected, string.Join(' ', receiver.Calls));
        Assert.Equal(0, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Reads "x,y" in canvas units, measured from the canvas centre, and converts it to a screen
    /// point.
    /// </summary>
    private static Vector2 Point(Runtime rt, string canvas)
    {
        var p = canvas.Split(',');
        return UiFixtures.Screen(rt, float.Parse(p[0]), float.Parse(p[1]));
    }

    [Fact]
    public void Arguments_missing_targets_and_throwing_receivers_are_reported_and_the_rest_still_runs()
    {
        var (rt, receiver, bindings, log) = Scene();
        // The inserts put the three failing bindings ahead of MouseDown, giving Nowhere, Explode,
        // Vanish, MouseDown, Pick. Down and Pick(3) can then appear only if each failure leaves
        // the rest of the list running.
        bindings.OnPress.Insert(0, new ButtonBinding("Nowhere", "MouseDown"));
        bindings.OnPress.Insert(1, new ButtonBinding("Manager", "Explode"));
        bindings.OnPress.Insert(2, new ButtonBinding("Manager", "Vanish"));
        bindings.OnPress.Add(new ButtonBinding("Manager", "Pick", "3"));

        UiFixtures.Tap(rt, Point(rt, "0,0"));

        Assert.Equal("Down Pick(3) Up", string.Join(' ', receiver.Calls));
        // The message must hold the missing target and also the path of the object that owns the
        // binding.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Nowhere'") && l.Message.Contains("Canvas/Area"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("'Vanish'"));
        // Only the exception counts as a fault; the missing target and the missing method are log
        // errors.
        Assert.Equal(1, rt.Faults.Count);
    }

    [Fact]
    public void A_target_made_again_after_the_first_call_is_found()
    {
        var (rt, receiver, _, _) = Scene();
        // The first tap makes the bindings find their target, so a reference kept from it would
        // now point to the object about to be destroyed.
        UiFixtures.Tap(rt, Point(rt, "0,0"));
        receiver.SceneObject.Destroy();
        // Lets the destruction take effect before a second object takes the same name.
        rt.Frame(1f / 60f);
        var again = rt.SceneManager.ActiveScene!.CreateObject("Manager").AddComponent<Stitcher>();
        rt.Frame(1f / 60f);

        UiFixtures.Tap(rt, Point(rt, "0,0"));
        Assert.Equal("Down Up", string.Join(' ', again.Calls));
    }

    [Fact]
    public void Dragging_allocates_nothing_once_warm()
    {
        var (rt, receiver, _, _) = Scene();
        UiFixtures.Press(rt, Point(rt, "0,0"));
        // Starts the drag and runs its path repeatedly, so that one-time costs are paid before
        // measuring.
        for (var i = 0; i < 20; i++) UiFixtures.MoveTo(rt, Point(rt, $"{20 + i * 2},0"));
        // Room for the 150 measured calls and those of the warm-up; otherwise the list's own
        // growth would count as an allocation.
        receiver.Calls.Capacity = 1000;
        // Made ahead of the loop because Point splits a string, which allocates.
        var points = new[] { Point(rt, "60,0"), Point(rt, "70,0") };
        long least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) UiFixtures.MoveTo(rt, points[i % 2]);
            // Keeping the smallest of three rounds lets a one-off allocation pass, while one made
            // on every move still shows in each round.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Guards against an empty result: no allocation would prove nothing if the drag had
        // stopped calling its binding.
        Assert.True(receiver.Calls.Count(c => c == "Move") > 100);
    }
}
