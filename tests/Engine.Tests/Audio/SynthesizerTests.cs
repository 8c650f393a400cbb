/*
 * Checks that the synthesizer turns a SoundRecipe, made of layers or of a note sequence, into a
 * clip of the right length, level and content. The tests build a recipe, often with Tone and
 * Sound, render it and measure the samples: their count, their loudest value, their silent
 * stretches, or the sign changes that Crossings counts. Sweep is also called directly, which pins
 * its curves without going through audio. The literal sample counts are seconds times 44100, so
 * they depend on the sample rate.
 */
using SmileClinic.Engine.Audio.Synthesis;

namespace SmileClinic.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;
    private readonly Synthesizer _synthesizer = new();

    /// <summary>
    /// The pitch holds still because PitchTo equals Pitch, and the release is capped at the
    /// duration, so a 1 ms tone does not ask for a 50 ms release. Tests vary single fields through
    /// "with".
    /// </summary>
    private static LayerRecipe Tone(double duration, double start = 0, double volume = 1) => new()
    {
        Wave = Waveform.Sine, Pitch = 440, PitchTo = 440, Duration = duration, Start = start,
        Attack = 0.005, Release = Math.Min(0.05, duration), Volume = volume,
    };

    private static SoundRecipe Sound(params LayerRecipe[] layers) => new() { Name = "Test", Layers = layers };

    /// <summary>
    /// A layer ends at start + (repeat - 1) * every + duration, and that time multiplied by the
    /// rate is the sample count. The row with three repeats gives 0 + 2 * 0.5 + 0.03 = 1.03 s, or
    /// 45423 samples; 0.001 s gives 44.1, which becomes 44.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0.0, 1, 0.0, 4410)]
    [InlineData(0.05, 0.0, 1, 0.0, 2205)]
    [InlineData(1.5, 0.0, 1, 0.0, 66150)]
    [InlineData(0.1, 0.25, 1, 0.0, 15435)]
    [InlineData(0.03, 0.0, 3, 0.5, 45423)]
    [InlineData(0.001, 0.0, 1, 0.0, 44)]
    public void Clip_is_exactly_as_long_as_its_last_layer(double duration, double start, int repeat, double every, int samples)
    {
        var layer = Tone(duration, start) with { Repeat = repeat, Every = every };

        var clip = _synthesizer.Render(Sound(layer));

        Assert.Equal(samples, clip.Samples.Length);
        Assert.Equal(Rate, clip.SampleRate);
        // Four decimals only, because whole samples cannot hit every duration: 44 samples last
        // 0.000998 s, not 0.001 s.
        Assert.Equal(layer.End, clip.Length, 4);
    }

    /// <summary>
    /// A loop lasts beats * 60 / tempo seconds, so 24 beats at 88 bpm take 16.363636 s.
    /// </summary>
    [Theory]
    [InlineData(120, 8, 4.0)]
    [InlineData(88, 24, 16.363636)]
    [InlineData(126, 32, 15.238095)]
    public void Tune_is_exactly_one_loop_long_even_when_notes_ring_past_it(double tempo, double loop, double seconds)
    {
        var instrument = new LayerRecipe { Wave = Waveform.Triangle, Release = 2 };
        // Starts one beat before the loop ends, 0.5 s at 120 bpm, with a release of 2 s, so its
        // tail must outlast the loop.
        var last = new NoteEvent(loop - 1, 1, new[] { 440.0 });
        var recipe = new SoundRecipe
        {
            Name = "Tune",
            Music = new MusicSequence(tempo, loop, new[] { new MusicTrack("lead", instrument, new[] { last }) }),
        };

        var clip = _synthesizer.Render(recipe);

        Assert.Equal((int)Math.Round(seconds * Rate), clip.Samples.Length);
    }

    [Fact]
    public void Note_starts_on_its_beat()
    {
        // At 120 bpm beat 2 is one second in: silence before it, sound right after it.
        var instrument = new LayerRecipe { Wave = Waveform.Square, Attack = 0, Release = 0.05 };
        // The note and its release are over by about 1.55 s, inside the 2 s loop, so no tail can
        // reach the second that has to be silent. With no attack, 50 samples (about 1 ms) are
        // enough to find a loud one.
        var note = new NoteEvent(2, 1, new[] { 440.0 });
        var recipe = new SoundRecipe
        {
            Name = "Tune",
            Music = new MusicSequence(120, 4, new[] { new MusicTrack("lead", instrument, new[] { note }) }),
        };

        var samples = _synthesizer.Render(recipe).Samples;

        Assert.All(samples[..Rate], s => Assert.Equal(0f, s));
        Assert.True(samples[Rate..(Rate + 50)].Max(Math.Abs) > 0.5f);
    }

    [Theory]
    [InlineData(0.8)]
    [InlineData(1.0)]
    [InlineData(0.3)]
    public void Loudest_sample_reaches_the_peak_and_never_exceeds_it(double peak)
    {
        // Ten full-volume square waves in phase would sum to 10 without normalising.
        var layers = Enumerable.Range(0, 10)
            .Select(_ => Tone(0.5) with { Wave = Waveform.Square })
            .ToArray();

        var samples = _synthesizer.Render(Sound(layers) with { Peak = peak }).Samples;

        var loudest = samples.Max(Math.Abs);
        // The upper margin only absorbs float rounding: 0.8 stored as a float is already slightly
        // above 0.8.
        Assert.InRange(loudest, peak - 0.01, peak + 1e-6);
    }

    [Fact]
    public void Silent_recipe_renders_silence_without_dividing_by_zero()
    {
        // With a loudest sample of 0, scaling to the peak could compute 0 / 0, and the resulting
        // NaN would fail the comparison with 0. The longer layer still sets the length: 0.2 *
        // 44100 = 8820.
        var clip = _synthesizer.Render(Sound(Tone(0.2, volume: 0), Tone(0.1, volume: 0) with { Wave = Waveform.Noise }));

        Assert.Equal(8820, clip.Samples.Length);
        Assert.All(clip.Samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Recipe_without_layers_renders_one_silent_sample()
    {
        var clip = _synthesizer.Render(Sound());

        Assert.Equal(new[] { 0f }, clip.Samples);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Clip_starts_and_ends_at_silence(Waveform wave)
    {
        // A layer with no attack or release would start and stop at full level: the
        // edge fade must still bring both ends to zero.
        var layer = Tone(0.2) with { Wave = wave, Attack = 0, Release = 0 };

        var samples = _synthesizer.Render(Sound(layer)).Samples;

        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // Sample 10 is 0.23 ms in. A low value there points to a gradual fade rather than one
        // zeroed sample, and the last check shows that the fade leaves the body of the sound loud.
        Assert.True(Math.Abs(samples[10]) < 0.1f);
        Assert.True(samples.Max(Math.Abs) > 0.7f);
    }

    [Fact]
    public void Noise_is_the_same_on_every_render_and_changes_with_the_seed()
    {
        var noise = Sound(new LayerRecipe { Wave = Waveform.Noise, Duration = 0.1, Release = 0.05, Lowpass = 3000 });

        // The same synthesizer renders each time, so random state carried over between renders
        // would show up here.
        var first = _synthesizer.Render(noise).Samples;
        var again = _synthesizer.Render(noise).Samples;
        var reseeded = _synthesizer.Render(noise with { Seed = 7 }).Samples;

        Assert.Equal(first, again);
        Assert.NotEqual(first, reseeded);
    }

    /// <summary>
    /// From 400 to 800 Hz the halfway values are 400 + 400 * 0.5 = 600 (linear), 400 * 2^0.5 =
    /// 565.685 (exponential), 400 + 400 * 0.25 = 500 (in) and 400 + 400 * 0.75 = 700 (out).
    /// </summary>
    [Theory]
    [InlineData(SweepCurve.Linear, 0.5, 600)]
    [InlineData(SweepCurve.Exponential, 0.5, 565.685)]
    [InlineData(SweepCurve.InQuad, 0.5, 500)]
    [InlineData(SweepCurve.OutQuad, 0.5, 700)]
    [InlineData(SweepCurve.Exponential, 0, 400)]
    [InlineData(SweepCurve.OutQuad, 1, 800)]
    public void Sweep_curves_pass_through_their_ends_and_middles(SweepCurve curve, double progress, double hz)
    {
        Assert.Equal(hz, Synthesizer.Sweep(curve, 400, 800, progress), 3);
    }

    [Fact]
    public void Pitch_sweep_reaches_its_end_pitch()
    {
        // Count zero crossings in the first and last 50 ms of a 220 -> 880 Hz sweep.
        var layer = Tone(1.0) with { Pitch = 220, PitchTo = 880, Sweep = SweepCurve.Exponential, Release = 0.2 };
        var samples = _synthesizer.Render(Sound(layer)).Samples;
        // 2205 samples, or 50 ms. A cycle crosses zero twice, so crossings / 2 * 20 windows per
        // second gives the factor 10 below. The spans cover 50 to 100 ms and 900 to 950 ms, where
        // the sweep passes about 244 and 793 Hz.
        var window = Rate / 20;

        var startHz = Crossings(samples.AsSpan(window, window)) * 10.0;
        var endHz = Crossings(samples.AsSpan(samples.Length - 2 * window, window)) * 10.0;

        Assert.InRange(startHz, 220, 260);
        Assert.InRange(endHz, 760, 840);
    }

    /// <summary>
    /// Zero counts as positive, so a fall from above zero through an exact 0 to below it is counted
    /// once.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> span)
    {
        var count = 0;
        for (var i = 1; i < span.Length; i++)
            if ((span[i - 1] < 0) != (span[i] < 0)) count++;
        return count;
    }
}
