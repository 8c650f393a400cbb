using System.Numerics;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Tests.Rendering;

/// <summary>Which sprites the window draws, and so keeps the art of: only those that can reach its picture.</summary>
public sealed class OnScreenTests
{
    // A 490 x 870 window's picture, y up from the bottom.
    private static readonly RectF s_viewport = new(0, 0, 490, 870);

    private static DrawCommand Quad(float x, float y, float width, float height, float degrees = 0f, float scale = 1f) => new()
    {
        Kind = DrawKind.Sprite,
        LocalRect = new RectF(-width / 2f, -height / 2f, width, height),
        Transform = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y),
    };

    public static TheoryData<string, DrawCommand, bool> Quads => new()
    {
        { "in the middle", Quad(245, 435, 100, 100), true },
        { "one pixel in at the left", Quad(-49, 435, 100, 100), true },
        { "just outside on the left", Quad(-51, 435, 100, 100), false },
        // The loading cover waits a screen's height above the picture.
        { "the cover above the screen", Quad(245, 870 + 435 + 40, 490, 870), false },
        { "the cover one pixel down into it", Quad(245, 870 + 435 - 1, 490, 870), true },
        // A later phase's tool beside the screen.
        { "a tool parked to the right", Quad(490 + 60, 200, 100, 100), false },
        // Turned 45 degrees, a square's corner reaches further than its side.
        { "a turned square's corner over the edge", Quad(-60, 435, 100, 100, degrees: 45), true },
        { "the same square not turned", Quad(-60, 435, 100, 100), false },
        { "scaled up from outside", Quad(-60, 435, 100, 100, scale: 1.5f), true },
        { "mirrored", Quad(245, 435, 100, 100, scale: -1f), true },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void A_sprite_is_drawn_only_where_it_can_reach_the_picture(string where, DrawCommand quad, bool drawn) =>
        Assert.True(drawn == Renderer.OnScreen(in quad, s_viewport), where);
}
