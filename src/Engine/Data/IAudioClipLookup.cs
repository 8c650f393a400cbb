using SmileClinic.Engine.Audio;

namespace SmileClinic.Engine.Data;

/// <summary>Finds a synthesised sound by the name data files use for it.</summary>
public interface IAudioClipLookup
{
    AudioClip? Find(string name);
}
