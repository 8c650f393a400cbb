namespace SmileClinic.Engine.Audio;

/// <summary>
/// A sound held in memory as mono float samples. Clips are synthesised at load
/// time, so the engine always knows a clip's exact length, even with no sound card.
/// </summary>
public sealed class AudioClip : Core.IAsset
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
