namespace SmileClinic.Engine.Audio;

/// <summary>
/// A sound held in memory as mono float samples. Its length is known from the start, even
/// for a clip still being synthesised in the background, so the engine can time a voice
/// exactly whether or not its samples (or a sound card) are there yet.
/// </summary>
public sealed class AudioClip : Core.IAsset
{
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>A clip whose samples come later (<see cref="Fill"/>), of a length known now.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = Math.Max(0, sampleCount);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    /// <summary>The samples; empty while the clip is not ready.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Array.Empty<float>();
    public bool IsReady => Volatile.Read(ref _samples) is not null;
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>
    /// Lets go of the samples once the sound device holds its own copy (or there is no device to
    /// hear them): the clip keeps its length, so voices are timed as before, and reads as ready.
    /// </summary>
    public void ReleaseSamples()
    {
        if (IsReady) Volatile.Write(ref _samples, Array.Empty<float>());
    }

    /// <summary>Hands over the samples of a clip made without them; once only, and of the promised length.</summary>
    public void Fill(float[] samples)
    {
        if (samples.Length != SampleCount) throw new ArgumentException($"clip '{Name}' expects {SampleCount} samples, got {samples.Length}", nameof(samples));
        if (Interlocked.CompareExchange(ref _samples, samples, null) is not null) throw new InvalidOperationException($"clip '{Name}' already has its samples");
    }
}
