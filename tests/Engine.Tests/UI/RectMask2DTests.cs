/*
 * Checks that RectMask2D limits both presses and drawing to its frame. Scene puts an oversized
 * picture inside a masked frame, between a floor and an unmasked box. One test asks which object a
 * point hits; the other builds draw lists and follows the clip rectangle as the frame moves and
 * the mask is switched off.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

public class RectMask2DTests
{
    /// <summary>A 200 x 200 frame at canvas (100, 0) with a big picture inside it, over a floor.</summary>
    private static (Runtime Rt, SceneObject Frame, RectMask2D Mask) Scene()
    {
        SceneObject? frame = null;
        var rt = UiFixtures.Build((_, canvas) =>
        {
            UiFixtures.Box(canvas, "Floor", 0, 0, 720, 1280);
            frame = UiFixtures.Box(canvas, "Frame", 100, 0, 200, 200);
            frame.AddComponent<RectMask2D>();
            // Its offset of -100 cancels the frame's 100, so it spans -300..300 around the canvas
            // centre. It therefore covers the points tested just outside the frame, and only the
            // mask can keep it from being hit there.
            UiFixtures.Box(frame, "Bones", -100, 0, 600, 600);
            UiFixtures.Box(canvas, "Above", 0, 500, 50, 50);
        });
        return (rt, frame!, frame!.GetComponent<RectMask2D>()!);
    }

    [Theory]
    [InlineData(100, 0, "Bones")]
    [InlineData(195, 95, "Bones")]     // just inside the frame's corner
    [InlineData(205, 0, "Floor")]      // just outside: the picture is there, but masked away
    [InlineData(-150, 0, "Floor")]
    [InlineData(0, 500, "Above")]
    public void Presses_reach_the_masked_picture_only_inside_the_frame(float x, float y, string hit)
    {
        var (rt, _, _) = Scene();
        Assert.Equal(hit, UiFixtures.NameHit(rt, UiFixtures.Screen(rt, x, y)));
    }

    [Fact]
    public void The_masked_subtree_draws_clipped_to_the_frame_and_follows_it_when_it_moves()
    {
        var (rt, frame, mask) = Scene();
        var list = new DrawList();
        var builder = new DrawListBuilder();
        builder.Build(rt, list);
        // One entry per box in drawing order: Floor, Frame, Bones, Above. A ClipIndex of -1 means
        // no clipping, and the frame's own box shares the clip of its content.
        Assert.Equal(4, list.Count);
        Assert.Equal(-1, list[0].ClipIndex);
        // Canvas (0, 0) is the window centre (360, 640); the frame spans canvas x 0..200, y -100..100.
        Assert.Equal(new RectF(360, 540, 200, 200), list.Clips[list[1].ClipIndex]);
        Assert.Equal(list[1].ClipIndex, list[2].ClipIndex);
        Assert.Equal(-1, list[3].ClipIndex);

        frame.LocalPosition = new Vector3(-100, 0, 0);
        // The same list is built again, and the clip has to follow the frame: its left edge is now
        // at canvas x -200, so window x is 360 - 200 = 160.
        builder.Build(rt, list);
        Assert.Equal(new RectF(160, 540, 200, 200), list.Clips[list[2].ClipIndex]);

        mask.Enabled = false;
        builder.Build(rt, list);
        Assert.Equal(-1, list[2].ClipIndex);
    }
}
