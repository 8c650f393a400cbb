/*
 * Checks ScrollRect: dragging, coasting after release, resistance at the edges, the normalized
 * position, and which presses reach the content. List builds a vertical list with one card and
 * returns a journal that the card writes to. Tests either play a gesture through UiFixtures or
 * write Velocity directly, then advance frames and read the content's y. Moving the content up
 * raises that y, from 200 at the top of the list to 1000 at its bottom.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

public class ScrollRectTests
{
    private const float Dt = 1f / 60f;

    // A 400 x 400 vertical list at the canvas centre (it is its own viewport) over a full-canvas
    // "Floor". The content is 1200 tall, top-pivoted at the viewport's top (y 200), so it rests at
    // its top edge and spans y -1000..200. "Card" is a button straddling the viewport's bottom edge.
    private static (Runtime Rt, ScrollRect Scroll, SceneObject Content, List<string> Journal) List(ScrollMovement movement = ScrollMovement.Elastic)
    {
        ScrollRect? scroll = null;
        SceneObject? content = null;
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            UiFixtures.Box(canvas, "Floor", 0, 0, 720, 1280);
            var scroller = UiFixtures.Box(canvas, "Scroller", 0, 0, 400, 400);
            scroll = scroller.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            scroll.MovementType = movement;
            content = UiFixtures.Box(scroller, "Content", 0, 200, 400, 1200);
            // With the pivot on the top edge, the y of 200 places the content's top at the
            // viewport's top; around a centre pivot the same y would span -400..800.
            content.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
            scroll.Content = content;
            var card = UiFixtures.Box(content, "Card", 0, -410, 300, 60); // canvas y -240..-180
            card.AddComponent<Button>().Clicked += () => journal.Add("Card.Clicked");
            // Shares the journal with the button's Clicked handler, so one string shows the order
            // of press, release and click.
            card.AddComponent<PressOnlyLog>().Journal = journal;
        });
        return (rt, scroll!, content!, journal);
    }

    /// <summary>
    /// The scroller sits at the canvas centre, so this local y is also the canvas y of the
    /// content's top edge.
    /// </summary>
    private static float Y(SceneObject o) => o.LocalPosition.Y;

    [Fact]
    public void Dragging_from_a_card_moves_the_content_with_the_finger_and_does_not_click_the_card()
    {
        var (rt, _, content, journal) = List();
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, -190));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, -170)); // past the threshold: the drag starts here
        Assert.Equal(200f, Y(content), 3);
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, -70));
        // The content follows from where the drag began, not from the press: -170 to -70 is 100
        // units, so 200 becomes 300. The 20 units spent on passing the threshold are not made up.
        Assert.Equal(300f, Y(content), 3);
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, -70));
        Assert.Equal("Card.Down Card.Up", string.Join(' ', journal));
    }

    [Fact]
    public void After_release_the_content_coasts_and_the_velocity_decays_by_the_rate_to_the_power_of_dt()
    {
        var (rt, scroll, content, _) = List();
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 20));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 120));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, 120));
        var v1 = scroll.Velocity.Y;
        var y1 = Y(content);
        Assert.True(v1 > 100f, $"a flick leaves the list moving, v = {v1}");

        rt.Frame(Dt);
        var v2 = scroll.Velocity.Y;
        // One frame keeps 0.135 to the power of 1/60, about 0.967 of the speed.
        Assert.Equal(MathF.Pow(0.135f, Dt), v2 / v1, 4);
        // The step uses v2, so the velocity decays first and then moves the content; the other
        // order would miss this value.
        Assert.Equal(y1 + v2 * Dt, Y(content), 3);

        for (var i = 0; i < 600; i++) rt.Frame(Dt);
        // Decay by a factor alone never reaches zero, so the exact 0 shows that slow movement is
        // cut off. Without that the list would creep on and the next check could fail.
        Assert.Equal(0f, scroll.Velocity.Y);
        var rest = Y(content);
        rt.Frame(Dt);
        Assert.Equal(rest, Y(content));
    }

    [Theory]
    [InlineData(-300f, 0.1f, 0.135f)]
    [InlineData(500f, 0.3f, 0.135f)]
    [InlineData(500f, 0.25f, 0.5f)]
    public void A_written_velocity_coasts_with_the_deceleration_rate(float velocity, float dt, float rate)
    {
        // Unrestricted, because the negative velocity takes the content past its top edge, where
        // another mode would change the result.
        var (rt, scroll, content, _) = List(ScrollMovement.Unrestricted);
        scroll.DecelerationRate = rate;
        scroll.Velocity = new Vector2(40f, velocity); // the horizontal part is dropped: the list only scrolls vertically
        rt.Frame(dt);
        // For 500 at rate 0.5 over 0.25 s the factor is about 0.841, so the velocity becomes about
        // 420.4 and the content moves about 105.1, to 305.1.
        var expected = velocity * MathF.Pow(rate, dt);
        Assert.Equal(expected, scroll.Velocity.Y, 2);
        Assert.Equal(0f, scroll.Velocity.X);
        Assert.Equal(200f + expected * dt, Y(content), 2);
        Assert.Equal(0f, content.LocalPosition.X);
    }

    [Theory]
    [InlineData(ScrollMovement.Elastic)]
    [InlineData(ScrollMovement.Clamped)]
    public void Pulling_past_the_top_edge_resists_and_comes_back(ScrollMovement movement)
    {
        var (rt, _, content, _) = List(movement);
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 100));
        // This short move starts the drag, so the next one is measured from 80: down to -120 is
        // the full 200 units.
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 80));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, -120)); // 200 units of pull past the edge
        if (movement == ScrollMovement.Clamped) Assert.Equal(200f, Y(content), 3);
        else Assert.InRange(Y(content), 100f, 130f); // about 86 units of the 200 show: it stretches with resistance
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, -120));
        // Two seconds for the elastic content to return; the clamped content has not left its
        // edge.
        for (var i = 0; i < 120; i++) rt.Frame(Dt);
        Assert.Equal(200f, Y(content), 1);
    }

    [Theory]
    [InlineData(1f, 200f)]
    [InlineData(0f, 1000f)]
    [InlineData(0.25f, 800f)]
    public void Normalized_position_maps_to_the_content_position_and_back(float normalized, float contentY)
    {
        var (_, scroll, content, _) = List();
        // The range is content height minus viewport height, 1200 - 400 = 800, and 1 stands for
        // the top. So y = 200 + (1 - n) * 800, and 0.25 gives 800.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, Y(content), 3);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(-190f, "Card")]   // the card's part inside the viewport
    [InlineData(-230f, "Floor")]  // its part below the viewport is clipped away: the press falls through
    public void Content_outside_the_viewport_takes_no_press(float canvasY, string expected)
    {
        var (rt, _, _, _) = List();
        Assert.Equal(expected, UiFixtures.NameHit(rt, UiFixtures.Screen(rt, 0, canvasY)));
    }

    [Fact]
    public void A_press_on_a_coasting_list_stops_it_and_a_tap_still_clicks_the_card()
    {
        var (rt, scroll, content, journal) = List(ScrollMovement.Unrestricted);
        scroll.Velocity = new Vector2(0, 400);
        rt.Frame(Dt);
        // The card has moved with the content, so its centre is worked out again after the frame.
        var cardY = -410f + Y(content);
        // The card's centre is still just below the viewport's edge at -200, at about -203.5.
        // Adding 15 puts the press on the visible part of the card.
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, cardY + 15f));
        Assert.Equal(0f, scroll.Velocity.Y);
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, cardY + 15f));
        // The press that stops the list is still an ordinary press, so releasing it in place
        // completes a click.
        Assert.Equal("Card.Down Card.Up Card.Clicked Card.Click", string.Join(' ', journal));
    }

    [Fact]
    public void Drag_callbacks_reach_the_other_behaviours_on_the_scroll_view()
    {
        var (rt, scroll, _, journal) = List();
        // The log sits on the same object as the ScrollRect, so it gets the callbacks only if the
        // scroll view does not keep them to itself.
        scroll.SceneObject.Log<PointerLog>(journal);
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, 0, 30));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, 30));
        // The single move gives both BeginDrag and Drag, and on release Up comes before EndDrag.
        Assert.Equal("Scroller.Down Scroller.BeginDrag Scroller.Drag Scroller.Up Scroller.EndDrag", string.Join(' ', journal));
    }
}
