/*
 * Answers clip lookups from a dictionary in memory, so no sound files are needed; names are
 * case-sensitive, and an unlisted one gives null.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Data;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>A sound list with a few named clips.</summary>
public sealed class ProbeAudio : SmileClinic.Engine.Audio.IClipLibrary
{
    public readonly Dictionary<string, AudioClip> Clips = new()
    {
        ["drill"] = new AudioClip("drill", 8000, new float[800]),
        ["pop"] = new AudioClip("pop", 8000, new float[80]),
    };

    public AudioClip? Find(string name) => Clips.GetValueOrDefault(name);
}
