namespace SmileClinic.Engine.Mathematics;

/// <summary>
/// The one random source of a run. Whole numbers exclude the upper bound;
/// floating-point numbers come from the closed range, as the game's rules expect.
/// Seeded, so a monkey run or a test can be replayed exactly.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1.0; map [0, 1) onto [0, 1] by drawing one extra step.
        var t = _random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(1.0, t));
    }

    public float Value() => Range(0f, 1f);
}
