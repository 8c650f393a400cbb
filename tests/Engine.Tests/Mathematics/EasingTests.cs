/*
 * Checks `Easing.Evaluate` in two ways. Properties shared by the whole `Ease` enum (end points,
 * clamping, a visible bend) run over the values that AllEases reads from the enum, while a table
 * of single points pins down the shape of chosen curves. The tests call the static evaluator
 * directly and share no state.
 */
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Tests.Mathematics;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Values come from the enum itself, so a new member joins both property tests without an
        // edit here.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 6);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 6);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 6);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_but_linear_bends(Ease ease)
    {
        // A member missing from the dispatch falls through to linear; this catches it.
        var bends = MathF.Abs(Easing.Evaluate(ease, 0.3f) - 0.3f) > 1e-3f;
        // Comparing the two bools checks both directions: Linear must stay within 0.001 of 0.3,
        // and the other curves must not.
        Assert.Equal(ease != Ease.Linear, bends);
    }

    // Values of the usual closed forms, worked out by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.09968f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Curves_match_their_formulas_in_between(Ease ease, float t, float expected)
    {
        // Four decimals are compared because irrational results are rounded in the table: InSine
        // at 0.5 is 1 - cos(45°) = 0.292893, entered as 0.29289.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }
}
