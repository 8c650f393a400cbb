namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// One cycle of each waveform at a phase in [0, 1). Square and saw are smoothed at
/// their jumps (polyBLEP) so high notes do not fold back into harsh, out-of-tune whistles.
/// </summary>
internal static class Oscillator
{
    // A table with linear interpolation is several times cheaper than Math.Sin and its
    // error (below 1e-6) is far under what 16-bit output can show.
    private const int TableSize = 4096;
    private static readonly double[] SineTable = BuildSineTable();

    public static double Sample(Waveform wave, double phase, double step) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
        Waveform.Saw => 2 * phase - 1 - PolyBlep(phase, step),
        Waveform.Square => (phase < 0.5 ? 1.0 : -1.0) + PolyBlep(phase, step) - PolyBlep(phase < 0.5 ? phase + 0.5 : phase - 0.5, step),
        _ => 0,
    };

    public static double Sine(double phase)
    {
        var position = phase * TableSize;
        var index = (int)position;
        var fraction = position - index;
        return SineTable[index] + (SineTable[index + 1] - SineTable[index]) * fraction;
    }

    private static double[] BuildSineTable()
    {
        // One extra entry so interpolation at the last index needs no wrap check.
        var table = new double[TableSize + 1];
        for (var i = 0; i <= TableSize; i++) table[i] = Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }

    private static double PolyBlep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1;
        }
        if (t > 1 - step)
        {
            t = (t - 1) / step;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
