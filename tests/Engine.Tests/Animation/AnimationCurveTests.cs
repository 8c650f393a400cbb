/*
 * Checks curve values between, on and outside the keys. Each test builds its own curve and passes
 * one cursor by ref through its Evaluate calls, so the order of those calls matters.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 2.5f)]
    [InlineData(Ease.Step, 0.99f, 0f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 7.5f)]
    [InlineData(Ease.SmoothStep, 0.25f, 1.5625f)]
    [InlineData(Ease.Smooth, 0.25f, 1.5625f)] // two keys: flat ends make it the smooth step
    [InlineData(Ease.Linear, -1f, 0f)]         // before the first key
    [InlineData(Ease.InQuad, 5f, 10f)]         // after the last key
    public void Easing_shapes_the_way_to_the_next_key(Ease easing, float time, float expected)
    {
        // Values run from 0 to 10, so each expectation is ten times the eased fraction: smooth
        // step at 0.25 gives 3 × 0.0625 − 2 × 0.015625 = 0.15625, hence 1.5625.
        var curve = new AnimationCurve("", AnimatedProperty.PositionX, new[] { new Keyframe(0, 0, easing), new Keyframe(1, 10) });
        var cursor = 0;
        Assert.Equal(expected, curve.Evaluate(time, ref cursor), 4);
    }

    [Fact]
    public void Smooth_passes_through_middle_keys_without_a_kink()
    {
        var curve = new AnimationCurve("", AnimatedProperty.PositionY,
            new[] { new Keyframe(0, 0, Ease.Smooth), new Keyframe(1, 10, Ease.Smooth), new Keyframe(2, 20) });
        var cursor = 0;
        var before = curve.Evaluate(0.999f, ref cursor);
        var after = curve.Evaluate(1.001f, ref cursor);
        Assert.Equal(10f, curve.Evaluate(1f, ref cursor), 4);
        Assert.Equal(0.02f, after - before, 2); // slope 10 on both sides of the middle key
    }

    [Fact]
    public void The_cursor_follows_a_loop_back_to_the_start()
    {
        var curve = new AnimationCurve("", AnimatedProperty.PositionX,
            new[] { new Keyframe(0, 0), new Keyframe(0.5f, 5), new Keyframe(1, 0) });
        var cursor = 0;
        Assert.Equal(2f, curve.Evaluate(0.8f, ref cursor), 4);
        // Time jumps back from 0.8 to 0.1 with the cursor kept, as in a loop; the answer must come
        // from the rising first segment (10 × 0.1 = 1), not the falling second one.
        Assert.Equal(1f, curve.Evaluate(0.1f, ref cursor), 4);
        Assert.Equal(4f, curve.Evaluate(0.4f, ref cursor), 4);
    }
}
