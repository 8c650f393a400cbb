namespace SmileClinic.Engine.Mathematics;

/// <summary>
/// The easing curves as pure functions of progress t in [0, 1], each with f(0) = 0 and
/// f(1) = 1. Back and elastic curves overshoot in between; that is the point of them.
/// </summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;

    /// <summary>The curve's value at t, with t clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = t < 0 ? 0 : t > 1 ? 1 : t;
        return ease switch
        {
            Ease.Step => t >= 1f ? 1f : 0f,
            Ease.SmoothStep or Ease.Smooth => SmoothStep(t),
            Ease.InQuad => InQuad(t),
            Ease.OutQuad => OutQuad(t),
            Ease.InOutQuad => InOutQuad(t),
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InSine => InSine(t),
            Ease.OutSine => OutSine(t),
            Ease.InOutSine => InOutSine(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.InOutBack => InOutBack(t),
            Ease.OutBounce => OutBounce(t),
            Ease.OutElastic => OutElastic(t),
            _ => t,
        };
    }

    public static float SmoothStep(float t) => t * t * (3f - 2f * t);

    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) => 1f - Pow3(1f - t);
    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;

    // The sine curves land on 1 - cos(pi/2) etc., which floats miss by an ulp; pin the ends.
    public static float InSine(float t) => t >= 1f ? 1f : 1f - MathF.Cos(t * MathF.PI / 2f);
    public static float OutSine(float t) => t >= 1f ? 1f : MathF.Sin(t * MathF.PI / 2f);
    public static float InOutSine(float t) => t >= 1f ? 1f : -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    public static float InBack(float t) => t >= 1f ? 1f : BackC3 * t * t * t - BackC1 * t * t;
    public static float OutBack(float t) => t <= 0f ? 0f : 1f + BackC3 * Pow3(t - 1f) + BackC1 * Pow2(t - 1f);

    public static float InOutBack(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f
        : t < 0.5f ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
        : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;

    public static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t >= 1f) return 1f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    // The decaying wave never quite settles, so both ends are pinned.
    public static float OutElastic(float t) =>
        t <= 0f ? 0f : t >= 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;
}
