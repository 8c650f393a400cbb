using System.Runtime.CompilerServices;

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Renders recipes to mono clips. Layers are mixed in double precision, then the mix is
/// scaled so its loudest sample sits at the recipe's peak (never above 1), and the first
/// and last few milliseconds are faded so a clip never starts or stops with a click.
/// The edge fade also covers the seam of a looping tune; notes still ringing at the loop's
/// end are cut there rather than wrapped, so a tune's first play starts clean.
/// </summary>
public sealed class Synthesizer
{
    public const int SampleRate = 44100;
    public const double EdgeFadeSeconds = 0.004;
    private const double SecondsPerSample = 1.0 / SampleRate;

    /// <summary>How many samples <see cref="Render"/> makes of a recipe, known without rendering it.</summary>
    public static int SampleCountOf(SoundRecipe recipe) => Math.Max(1, (int)Math.Round(recipe.Length * SampleRate));

    public AudioClip Render(SoundRecipe recipe)
    {
        var count = SampleCountOf(recipe);
        var mix = new double[count];
        var noise = new NoiseGenerator(recipe.Seed);

        foreach (var layer in recipe.Layers)
        {
            for (var i = 0; i < layer.Repeat; i++)
                RenderLayer(mix, layer, layer.Start + i * layer.Every, noise);
        }
        if (recipe.Music is { } music)
            RenderMusic(mix, music, noise);

        return new AudioClip(recipe.Name, SampleRate, Finish(mix, recipe.Peak));
    }

    private static void RenderMusic(double[] mix, MusicSequence music, NoiseGenerator noise)
    {
        var beat = music.SecondsPerBeat;
        foreach (var track in music.Tracks)
        {
            var instrument = track.Instrument;
            foreach (var note in track.Notes)
            {
                var start = note.StartBeat * beat;
                var length = note.Beats * beat + instrument.Release;
                if (note.Frequencies.Count == 0)
                {
                    RenderLayer(mix, instrument with { Duration = length }, start, noise);
                    continue;
                }
                foreach (var frequency in note.Frequencies)
                {
                    var voice = instrument with { Pitch = frequency, PitchTo = frequency, Duration = length };
                    RenderLayer(mix, voice, start, noise);
                }
            }
        }
    }

    // Envelope, pitch sweep, vibrato, tremolo and the filter cutoff change slowly, so they
    // are worked out once per block of samples and ramped linearly inside it; only the
    // oscillator and the filter run per sample. Start-up renders each layer once, so the
    // loop is compiled fully optimised straight away rather than in the first JIT tier.
    private const int ControlBlock = 16;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderLayer(double[] mix, LayerRecipe layer, double start, NoiseGenerator noise)
    {
        var first = (int)Math.Round(start * SampleRate);
        var length = (int)Math.Round(layer.Duration * SampleRate);
        var last = Math.Min(mix.Length, first + length);
        if (first >= last || layer.Volume <= 0) return;

        var wave = layer.Wave;
        var filtered = layer.Lowpass is not null;
        double phase = 0, low1 = 0, low2 = 0;
        var gain = Gain(layer, 0);
        var step = Step(layer, 0);

        for (var blockStart = first; blockStart < last; blockStart += ControlBlock)
        {
            var blockEnd = Math.Min(blockStart + ControlBlock, last);
            var count = blockEnd - blockStart;
            var tEnd = (blockEnd - first) * SecondsPerSample;
            var gainEnd = Gain(layer, tEnd);
            var stepEnd = Step(layer, tEnd);
            var gainSlope = (gainEnd - gain) / count;
            var stepSlope = (stepEnd - step) / count;
            var alpha = filtered ? FilterCoefficient(layer, (blockStart - first + count * 0.5) * SecondsPerSample) : 1;

            for (var index = blockStart; index < blockEnd; index++)
            {
                double value;
                if (wave == Waveform.Noise)
                {
                    value = noise.Next();
                }
                else
                {
                    value = Oscillator.Sample(wave, phase, step);
                    phase += step;
                    if (phase >= 1) phase -= Math.Floor(phase);
                }
                if (filtered)
                {
                    // Two one-pole stages: a gentle 12 dB per octave slope, cheap and always stable.
                    low1 += alpha * (value - low1);
                    low2 += alpha * (low1 - low2);
                    value = low2;
                }
                mix[index] += value * gain;
                gain += gainSlope;
                step += stepSlope;
            }
            gain = gainEnd;
            step = stepEnd;
        }
    }

    private static double Gain(LayerRecipe layer, double t)
    {
        var gain = Envelope.Level(layer, t) * layer.Volume;
        if (layer.Tremolo is { } tremolo)
            gain *= 1 - tremolo.Depth * 0.5 * (1 - Lfo(tremolo.Rate, t + 0.25 / tremolo.Rate));
        return gain;
    }

    // Phase advance per sample, i.e. frequency / sample rate.
    private static double Step(LayerRecipe layer, double t)
    {
        if (layer.Wave == Waveform.Noise) return 0;
        var progress = Math.Min(1, t / layer.Duration);
        var frequency = layer.PitchTo != layer.Pitch ? Sweep(layer.Sweep, layer.Pitch, layer.PitchTo, progress) : layer.Pitch;
        if (layer.Vibrato is { } vibrato)
            frequency *= Math.Exp(vibrato.Depth * SemitoneLog * Lfo(vibrato.Rate, t));
        return frequency / SampleRate;
    }

    private static double FilterCoefficient(LayerRecipe layer, double t)
    {
        var from = layer.Lowpass ?? 0;
        var cutoff = layer.LowpassTo is { } to ? Sweep(layer.Sweep, from, to, Math.Min(1, t / layer.Duration)) : from;
        return 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
    }

    private const double SemitoneLog = 0.057762265046662105; // ln(2) / 12

    private static double Lfo(double rate, double t)
    {
        var cycles = rate * t;
        return Oscillator.Sine(cycles - Math.Floor(cycles));
    }

    internal static double Sweep(SweepCurve curve, double from, double to, double progress) => curve switch
    {
        SweepCurve.Exponential => from * Math.Pow(to / from, progress),
        SweepCurve.InQuad => from + (to - from) * progress * progress,
        SweepCurve.OutQuad => from + (to - from) * (1 - (1 - progress) * (1 - progress)),
        _ => from + (to - from) * progress,
    };

    private static float[] Finish(double[] mix, double peakTarget)
    {
        var peak = 0.0;
        foreach (var v in mix) peak = Math.Max(peak, Math.Abs(v));
        // A silent mix stays silent rather than being divided by zero.
        var scale = peak > 0 ? Math.Min(1.0, peakTarget) / peak : 0;

        var fade = Math.Min((int)(EdgeFadeSeconds * SampleRate), mix.Length / 4);
        var samples = new float[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            var gain = scale;
            if (i < fade) gain *= i / (double)fade;
            var fromEnd = mix.Length - 1 - i;
            if (fromEnd < fade) gain *= fromEnd / (double)fade;
            samples[i] = (float)(mix[i] * gain);
        }
        return samples;
    }
}
