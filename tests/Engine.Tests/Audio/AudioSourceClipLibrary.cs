/*
 * Finds clips by exact, case-sensitive name in a dictionary filled once; a later clip of the same
 * name replaces the earlier.
 */
using SmileClinic.Engine.Audio;

namespace SmileClinic.Engine.Tests.Audio;

public sealed class AudioSourceClipLibrary : IClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new();

    public AudioSourceClipLibrary(params AudioClip[] clips)
    {
        foreach (var c in clips) _clips[c.Name] = c;
    }

    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);
}
