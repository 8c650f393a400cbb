namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Xorshift white noise. Seeded per layer so a sound renders the same on every run
/// and every machine, which System.Random does not promise across runtime versions.
/// </summary>
internal sealed class NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state * (2.0 / uint.MaxValue) - 1.0;
    }
}
