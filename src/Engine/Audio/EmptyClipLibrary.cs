namespace SmileClinic.Engine.Audio;

/// <summary>No sounds loaded (tests, and the moment before the game's sounds are synthesised).</summary>
public sealed class EmptyClipLibrary : IClipLibrary
{
    public AudioClip? Find(string name) => null;
}
