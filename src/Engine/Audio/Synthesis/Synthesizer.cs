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

    public AudioClip Render(SoundRecipe recipe)
    {
        var count = Math.Max(1, (int)Math.Round(recipe.Length * SampleRate));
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

    private static void RenderLayer(double[] mix, LayerRecipe layer, double start, NoiseGenerator noise)
    {
        var first = (int)Math.Round(start * SampleRate);
        var length = (int)Math.Round(layer.Duration * SampleRate);
        var last = Math.Min(mix.Length, first + length);
        if (first >= last || layer.Volume <= 0) return;

        var isNoise = layer.Wave == Waveform.Noise;
        var sweeps = layer.PitchTo != layer.Pitch;
        var lowpassFrom = layer.Lowpass ?? 0;
        var lowpassTo = layer.LowpassTo ?? lowpassFrom;
        var filterSweeps = lowpassTo != lowpassFrom;
        var alpha = layer.Lowpass is null ? 1 : FilterCoefficient(lowpassFrom);
        double phase = 0, low1 = 0, low2 = 0;

        for (var index = first; index < last; index++)
        {
            var t = (index - first) / (double)SampleRate;
            var progress = t / layer.Duration;

            double value;
            if (isNoise)
            {
                value = noise.Next();
            }
            else
            {
                var frequency = sweeps ? Sweep(layer.Sweep, layer.Pitch, layer.PitchTo, progress) : layer.Pitch;
                if (layer.Vibrato is { } vibrato)
                    frequency *= Math.Pow(2, vibrato.Depth / 12 * Math.Sin(2 * Math.PI * vibrato.Rate * t));
                var step = frequency / SampleRate;
                value = Oscillator.Sample(layer.Wave, phase, step);
                phase += step;
                phase -= Math.Floor(phase);
            }

            if (layer.Lowpass is not null)
            {
                if (filterSweeps)
                    alpha = FilterCoefficient(Sweep(layer.Sweep, lowpassFrom, lowpassTo, progress));
                // Two one-pole stages: a gentle 12 dB per octave slope, cheap and always stable.
                low1 += alpha * (value - low1);
                low2 += alpha * (low1 - low2);
                value = low2;
            }

            var gain = Envelope.Level(layer, t) * layer.Volume;
            if (layer.Tremolo is { } tremolo)
                gain *= 1 - tremolo.Depth * 0.5 * (1 - Math.Cos(2 * Math.PI * tremolo.Rate * t));
            mix[index] += value * gain;
        }
    }

    internal static double Sweep(SweepCurve curve, double from, double to, double progress) => curve switch
    {
        SweepCurve.Exponential => from * Math.Pow(to / from, progress),
        SweepCurve.EaseIn => from + (to - from) * progress * progress,
        SweepCurve.EaseOut => from + (to - from) * (1 - (1 - progress) * (1 - progress)),
        _ => from + (to - from) * progress,
    };

    private static double FilterCoefficient(double cutoff) => 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);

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
