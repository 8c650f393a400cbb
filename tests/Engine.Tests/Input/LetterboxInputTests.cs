using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Tests.UI;

namespace SmileClinic.Engine.Tests.Input;

/// <summary>
/// In a window of another shape than the picture, the bars beside (or above and below) it show
/// nothing, though objects lie there: a tool of another phase waits far off the canvas, a box
/// reaches over its edge. A press in a bar reaches none of them.
/// </summary>
public sealed class LetterboxInputTests
{
    private static (Runtime Rt, List<string> Journal) Targets(int width, int height)
    {
        var journal = new List<string>();
        var rt = UiFixtures.Build((_, canvas) =>
        {
            UiFixtures.Box(canvas, "FarLeft", -1490, 0, 200, 200).Log<PointerLog>(journal);
            UiFixtures.Box(canvas, "FarAbove", 0, 1490, 200, 200).Log<PointerLog>(journal);
            // Half in the picture, half over its edge.
            UiFixtures.Box(canvas, "LeftEdge", -360, 0, 200, 200).Log<PointerLog>(journal);
            UiFixtures.Box(canvas, "TopEdge", 0, 640, 200, 200).Log<PointerLog>(journal);
        }, width, height);
        return (rt, journal);
    }

    [Theory]
    [InlineData(3000, 720, -1490f, 0f, "")]
    [InlineData(3000, 720, -420f, 0f, "")]
    [InlineData(3000, 720, -300f, 0f, "LeftEdge.Down LeftEdge.Up LeftEdge.Click")]
    [InlineData(720, 3000, 0f, 1490f, "")]
    [InlineData(720, 3000, 0f, 700f, "")]
    [InlineData(720, 3000, 0f, 600f, "TopEdge.Down TopEdge.Up TopEdge.Click")]
    public void A_tap_in_a_bar_reaches_nothing_even_where_an_object_lies(int width, int height, float canvasX, float canvasY, string expected)
    {
        var (rt, journal) = Targets(width, height);

        UiFixtures.Tap(rt, UiFixtures.Screen(rt, canvasX, canvasY));

        Assert.Equal(expected, string.Join(' ', journal));
        Assert.Equal(expected.Length > 0, rt.Input.Pointer.PressHit is not null);
    }

    [Theory]
    [InlineData(-500f)]
    [InlineData(-1490f)]
    public void A_drag_that_leaves_the_picture_ends_where_it_is_let_go_in_the_bar(float releaseX)
    {
        var (rt, journal) = Targets(3000, 720);

        UiFixtures.Press(rt, UiFixtures.Screen(rt, -300, 0));
        UiFixtures.MoveTo(rt, UiFixtures.Screen(rt, releaseX, 0));
        UiFixtures.Release(rt, UiFixtures.Screen(rt, releaseX, 0));

        Assert.Equal("LeftEdge.Down LeftEdge.BeginDrag LeftEdge.Drag LeftEdge.Up LeftEdge.EndDrag", string.Join(' ', journal));
        Assert.False(rt.Input.Pointer.Dragging);
    }
}
