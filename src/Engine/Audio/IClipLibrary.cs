namespace SmileClinic.Engine.Audio;

/// <summary>The game's sounds by name, for audio sources that name their clip in data.</summary>
public interface IClipLibrary
{
    AudioClip? Find(string name);
}
