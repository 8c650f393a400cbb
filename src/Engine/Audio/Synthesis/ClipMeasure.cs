namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// How loud a clip is, the way one judges short sound effects side by side: the highest
/// sample (peak) and the loudness, the RMS level over the 20 ms blocks that are not near
/// silence (so a short blip and a long hum with a quiet tail compare fairly), both in dB
/// below full scale.
/// </summary>
public readonly record struct ClipMeasure(float Seconds, float Peak, float PeakDb, float LoudnessDb)
{
    /// <summary>Blocks quieter than this (dBFS) are left out of the loudness.</summary>
    public const float GateDb = -45f;
    private const float BlockSeconds = 0.02f;

    public static ClipMeasure Of(AudioClip clip)
    {
        var samples = clip.Samples;
        var peak = 0f;
        for (var i = 0; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));

        var block = Math.Max(1, (int)(clip.SampleRate * BlockSeconds));
        var gate = MathF.Pow(10f, GateDb / 10f);
        double sum = 0;
        long counted = 0;
        for (var start = 0; start < samples.Length; start += block)
        {
            var end = Math.Min(samples.Length, start + block);
            double energy = 0;
            for (var i = start; i < end; i++) energy += samples[i] * (double)samples[i];
            var mean = energy / (end - start);
            if (mean < gate) continue;
            sum += energy;
            counted += end - start;
        }
        var loudness = counted == 0 ? float.NegativeInfinity : (float)(10 * Math.Log10(sum / counted));
        return new ClipMeasure(clip.Length, peak, 20f * MathF.Log10(MathF.Max(peak, 1e-9f)), loudness);
    }
}
