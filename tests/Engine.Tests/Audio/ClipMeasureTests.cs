/*
 * Checks peak, loudness and length from ClipMeasure against sine tones whose values can be worked
 * out by hand. An amplitude of 0.5 peaks at 20 x log10(0.5) = -6.02 dB, and its RMS lies 3.01 dB
 * lower, at -9.03.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;

namespace SmileClinic.Engine.Tests.Audio;

public sealed class ClipMeasureTests
{
    /// <summary>
    /// At 441 Hz and 44,100 samples a second one cycle is 100 samples, so sample 25 falls right on
    /// the crest and the measured peak equals the amplitude.
    /// </summary>
    private static AudioClip Tone(float amplitude, float seconds, float silenceAfter = 0f)
    {
        const int rate = 44100;
        var sound = (int)(rate * seconds);
        var samples = new float[sound + (int)(rate * silenceAfter)];
        for (var i = 0; i < sound; i++) samples[i] = amplitude * MathF.Sin(2 * MathF.PI * 441f * i / rate);
        return new AudioClip("tone", rate, samples);
    }

    [Theory]
    [InlineData(1.0f, 0.5f, 0f, 0f, -3.01f)]       // a full-scale sine: RMS is 3 dB below its peak
    [InlineData(0.5f, 0.5f, 0f, -6.02f, -9.03f)]
    [InlineData(0.5f, 0.5f, 1.5f, -6.02f, -9.03f)] // the silence after it does not make it quieter
    [InlineData(0.004f, 0.5f, 0f, -47.96f, float.NegativeInfinity)] // all of it under the gate
    public void Peak_and_gated_loudness_of_a_tone(float amplitude, float seconds, float silence, float peakDb, float loudnessDb)
    {
        var m = ClipMeasure.Of(Tone(amplitude, seconds, silence));
        Assert.Equal(peakDb, m.PeakDb, 0.05f);
        if (float.IsNegativeInfinity(loudnessDb)) Assert.True(float.IsNegativeInfinity(m.LoudnessDb));
        else Assert.Equal(loudnessDb, m.LoudnessDb, 0.05f);
        Assert.Equal(seconds + silence, m.Seconds, 0.001f);
    }
}
