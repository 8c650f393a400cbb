/*
 * Checks how queued pointer and key events become handler calls and per-frame input state. Most
 * routing tests build a scene whose objects write to one shared journal, send a gesture, and
 * compare the joined entries, so both the receivers and their order are fixed. Gestures go through
 * the UiFixtures helpers, or are enqueued by hand when several events must fall in one frame. The
 * later tests read axes and keys directly from rt.Input, and the last one measures allocation with
 * handlers that keep no journal.
 */
using SmileClinic.Engine.Hosting;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.Input;

public class PointerRoutingTests
{
    // Two side-by-side targets, A at canvas x -100 and B at x +100, and empty canvas elsewhere.
    private static (Runtime Rt, List<string> Journal) TwoTargets()
    {
        // One list serves both targets, so the order of calls across objects can be compared as
        // well as the calls on one object.
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            // A spans x -150..-50 and B 50..150, which puts the releases at -51 and -49 on either
            // side of A's right edge.
            UiFixtures.Box(canvas, "A", -100, 0, 100, 100).Log<PointerLog>(journal);
            UiFixtures.Box(canvas, "B", 100, 0, 100, 100).Log<PointerLog>(journal);
        });
        return (rt, journal);
    }

    /// <summary>
    /// No move is sent between press and release, so no drag entries are expected, even for the
    /// release at B, 200 units away. What decides the click is whether the release point is still
    /// over A.
    /// </summary>
    [Theory]
    [InlineData(-100f, "A.Down A.Up A.Click")]       // released where pressed
    [InlineData(-51f, "A.Down A.Up A.Click")]        // released just inside A's edge
    [InlineData(-49f, "A.Down A.Up")]                // just outside it
    [InlineData(100f, "A.Down A.Up")]                // released over B: B hears nothing
    [InlineData(0f, "A.Down A.Up")]                  // released over empty canvas
    public void Release_goes_to_the_pressed_object_and_clicks_only_over_it(float releaseX, string expected)
    {
        var (rt, journal) = TwoTargets();
        UiFixtures.Press(rt, UiFixtures.Screen(rt, -100, 0));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, releaseX, 0));
        Assert.Equal(expected, string.Join(' ', journal));
    }

    [Fact]
    public void A_drag_past_the_threshold_on_the_same_object_ends_the_chance_of_a_click()
    {
        var (rt, journal) = TwoTargets();
        UiFixtures.Press(rt, UiFixtures.Screen(rt, -100, 0));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, -100, 9)); // below the 10 px threshold
        // Read halfway, because the final journal alone could not show that the 9 unit move
        // started nothing.
        Assert.Equal("A.Down", string.Join(' ', journal));
        // At 30 the pointer is still over A, whose half height is 50, so the click is lost to the
        // drag and not to leaving the object. This one move yields both BeginDrag and Drag.
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, -100, 30));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, -100, 30));
        Assert.Equal("A.Down A.BeginDrag A.Drag A.Up A.EndDrag", string.Join(' ', journal));
    }

    [Fact]
    public void Press_and_release_in_one_frame_are_both_delivered_press_first()
    {
        var (rt, journal) = TwoTargets();
        // Enqueued by hand so that both events are waiting when the single Frame call runs.
        rt.Input.Enqueue(InputEvent.Down(UiFixtures.Screen(rt, 100, 0)));
        rt.Input.Enqueue(InputEvent.Up(UiFixtures.Screen(rt, 100, 0)));
        rt.Frame(1f / 60f);

        Assert.Equal("B.Down B.Up B.Click", string.Join(' ', journal));
        Assert.True(rt.Input.PointerDown);
        Assert.True(rt.Input.PointerUp);
        // Held is true although the button is already up again by the end of the frame, so code
        // that polls it still sees a tap shorter than one frame. The next frame, with no events,
        // clears all three flags.
        Assert.True(rt.Input.PointerHeld);
        rt.Frame(1f / 60f);
        Assert.False(rt.Input.PointerDown || rt.Input.PointerUp || rt.Input.PointerHeld);
    }

    [Fact]
    public void Two_taps_in_one_frame_are_two_clicks_on_their_own_targets()
    {
        var (rt, journal) = TwoTargets();
        // Four events wait for one frame. The expected journal has A's release and click before
        // B's press, so events must be handled one by one in queue order, not merged into one
        // press and one release.
        foreach (var x in new[] { -100f, 100f })
        {
            rt.Input.Enqueue(InputEvent.Down(UiFixtures.Screen(rt, x, 0)));
            rt.Input.Enqueue(InputEvent.Up(UiFixtures.Screen(rt, x, 0)));
        }
        rt.Frame(1f / 60f);
        Assert.Equal("A.Down A.Up A.Click B.Down B.Up B.Click", string.Join(' ', journal));
    }

    [Fact]
    public void Press_bubbles_to_the_nearest_handling_ancestor()
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            // All three boxes are centred on the tapped point and Face is on top. Row is the first
            // handler found going up from it, and Card, which could also handle the press, must
            // hear nothing.
            var card = UiFixtures.Box(canvas, "Card", 0, 0, 300, 300);
            card.Log<PointerLog>(journal);
            var row = UiFixtures.Box(card, "Row", 0, 0, 200, 200);
            row.Log<PointerLog>(journal);
            UiFixtures.Box(row, "Face", 0, 0, 100, 100); // a plain picture: no handler of its own
        });
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Equal("Row.Down Row.Up Row.Click", string.Join(' ', journal));
        // PressHit keeps the object that was actually hit, not the ancestor that handled the
        // press, and is still set after the tap.
        Assert.Equal("Face", rt.Input.Pointer.PressHit?.Name);
    }

    [Fact]
    public void Drag_goes_up_to_a_drag_handler_while_the_press_stays_on_the_button()
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var list = UiFixtures.Box(canvas, "List", 0, 0, 400, 400);
            list.Log<PointerLog>(journal);
            var card = UiFixtures.Box(list, "Card", 0, 0, 100, 100);
            // Card handles presses but not drags, so the search for a drag handler goes on to
            // List.
            card.AddComponent<PressOnlyLog>().Journal = journal;
        });
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 40));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 80));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, 0)); // back over the card: still no click
        // Card.Up comes before List.BeginDrag: when the drag goes to another object, the pressed
        // one is let go at that moment and not at the release. Where one object takes both, as in
        // the threshold test, Up comes with the real release.
        Assert.Equal("Card.Down Card.Up List.BeginDrag List.Drag List.Drag List.EndDrag", string.Join(' ', journal));
    }

    [Fact]
    public void Release_reaches_the_pressed_object_after_it_moved_away_from_the_pointer()
    {
        var journal = new List<string>();
        // Filled inside the Build callback, which must have run before Build returns for the later
        // use to be valid.
        SceneObject? a = null;
        var rt = UiFixtures.Build((_, canvas) =>
        {
            a = UiFixtures.Box(canvas, "A", 0, 0, 100, 100);
            a.Log<PointerLog>(journal);
        });
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        // A now spans 250..350, so the release at 0 is over nothing. Up still arrives because it
        // follows the remembered press, while the click needs the pointer to be over the object.
        a!.LocalPosition = new Vector3(300, 0, 0);
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Equal("A.Down A.Up", string.Join(' ', journal));
    }

    [Fact]
    public void A_throwing_handler_is_a_fault_and_the_other_behaviours_still_hear_the_press()
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var a = UiFixtures.Box(canvas, "A", 0, 0, 100, 100);
            // Added ahead of the log on the same object, so the journal shows whether a handler
            // after the throwing one is still called.
            a.AddComponent<ThrowingHandler>();
            a.Log<PointerLog>(journal);
        });
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Equal(1, rt.Faults.Count);
        // The fault text has to lead a reader to the source: the object's path in the scene, the
        // behaviour's type and the method.
        Assert.Contains("Canvas/A ThrowingHandler.OnPointerDown", rt.Faults.Recent[0]);
        Assert.Equal("A.Down A.Up A.Click", string.Join(' ', journal));
    }

    [Fact]
    public void A_world_hit_area_takes_the_press_with_its_behaviours()
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((scene, _) =>
        {
            var tooth = scene.CreateObject("Tooth");
            tooth.LocalPosition = new Vector3(1, 1, 0);
            tooth.AddComponent<TestHitArea>().Radius = 0.5f;
            tooth.Log<PointerLog>(journal);
        });
        var cam = rt.MainCamera!;
        // The centre is at x 1 with radius 0.5, so 1.4 is inside by 0.1 and 1.6 outside by 0.1.
        // The miss is tapped first, while the journal is still empty.
        var inside = cam.WorldToScreenPoint(new Vector3(1.4f, 1, 0));
        var outside = cam.WorldToScreenPoint(new Vector3(1.6f, 1, 0));
        UiFixtures.Tap(rt, new Vector2(outside.X, outside.Y));
        Assert.Empty(journal);
        UiFixtures.Tap(rt, new Vector2(inside.X, inside.Y));
        Assert.Equal("Tooth.Down Tooth.Up Tooth.Click", string.Join(' ', journal));
    }

    [Fact]
    public void Mouse_axes_are_the_frame_movement_in_pixels_times_a_tenth_without_the_jump_of_a_press()
    {
        var rt = UiFixtures.Build((_, _) => { });
        // Gives the pointer a known position, from which the press below then jumps by (300, 500).
        rt.Input.Enqueue(InputEvent.Move(new Vector2(100, 100)));
        rt.Frame(0.016f);
        rt.Input.Enqueue(InputEvent.Down(new Vector2(400, 600))); // a touch landing elsewhere
        rt.Input.Enqueue(InputEvent.Move(new Vector2(410, 580)));
        rt.Input.Enqueue(InputEvent.Move(new Vector2(430, 570)));
        rt.Frame(0.016f);
        // Movement counts from the press: 430 - 400 = 30 and 570 - 600 = -30, times 0.1. Counting
        // the jump too would give 33 on X.
        Assert.Equal(3f, rt.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-3f, rt.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new Vector2(430, 570), rt.Input.PointerPosition);
        rt.Frame(0.016f);
        Assert.Equal(0f, rt.Input.GetAxis("Mouse X"));
        Assert.Throws<ArgumentException>(() => rt.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Back_key_is_down_for_the_one_frame_it_was_pressed()
    {
        var rt = UiFixtures.Build((_, _) => { });
        rt.Input.Enqueue(InputEvent.KeyPress(GameKey.Back));
        rt.Frame(0.016f);
        Assert.True(rt.Input.GetKeyDown(GameKey.Back));
        Assert.True(rt.Input.GetKey(GameKey.Back));
        rt.Frame(0.016f);
        Assert.False(rt.Input.GetKeyDown(GameKey.Back));
        // No key event came in this frame: GetKeyDown has lapsed, but GetKey holds until the
        // release is read.
        Assert.True(rt.Input.GetKey(GameKey.Back));
        rt.Input.Enqueue(InputEvent.KeyRelease(GameKey.Back));
        rt.Frame(0.016f);
        Assert.True(rt.Input.GetKeyUp(GameKey.Back));
        Assert.False(rt.Input.GetKey(GameKey.Back));
    }

    [Fact]
    public void Routing_a_press_drag_and_release_allocates_nothing_once_warm()
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var list = UiFixtures.Box(canvas, "List", 0, 0, 400, 400);
            list.AddComponent<QuietDragHandler>();
            // Cards are 40 high and 10 apart, so several overlap at the pressed point and the hit
            // search has real candidates to sort out.
            for (var i = 0; i < 20; i++) UiFixtures.Box(list, "Card" + i, 0, i * 10 - 100, 300, 40).AddComponent<QuietPressHandler>();
        });
        void Gesture()
        {
            rt.Input.Enqueue(InputEvent.Down(UiFixtures.Screen(rt, 0, 0)));
            rt.Input.Enqueue(InputEvent.Move(UiFixtures.Screen(rt, 0, 30)));
            rt.Input.Enqueue(InputEvent.Move(UiFixtures.Screen(rt, 0, 60)));
            rt.Input.Enqueue(InputEvent.Up(UiFixtures.Screen(rt, 0, 60)));
            // Runs the two input steps directly instead of rt.Frame, which keeps the rest of the
            // frame's work out of the measurement. The gesture ends with a release, so each
            // repetition starts with the pointer up.
            rt.Input.BeginFrame();
            rt.Input.DeliverPointerEvents();
        }
        Assert.Equal(0, AllocationMeter.SteadyStateBytes(Gesture, steps: 100));
    }

    private sealed class ThrowingHandler : Behaviour, IPointerHandler
    {
        public void OnPointerDown(PointerEventData p) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// Counts instead of writing to a journal, since a growing list would allocate and spoil the
    /// zero that the test expects.
    /// </summary>
    private sealed class QuietPressHandler : Behaviour, IPointerHandler
    {
        public int Count;
        public void OnPointerDown(PointerEventData p) => Count++;
    }

    private sealed class QuietDragHandler : Behaviour, IDragHandler
    {
        public int Count;
        public void OnDrag(PointerEventData p) => Count++;
    }
}
