using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Particles;

/// <summary>A start value picked per particle between two bounds (a single number is both).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(GameRandom random) => random.Range(Min, Max);
}
