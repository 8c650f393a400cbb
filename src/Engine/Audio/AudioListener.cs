using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Audio;

/// <summary>The running engine's <see cref="AudioOutput"/>, in the vocabulary game code is written in.</summary>
public static class AudioListener
{
    public static float MasterVolume
    {
        get => AudioOutput.Of(Runtime.Current).MasterVolume;
        set => AudioOutput.Of(Runtime.Current).MasterVolume = value;
    }

    /// <summary>Pauses every voice on the device; while paused, sources' playing time does not advance.</summary>
    public static bool Paused
    {
        get => AudioOutput.Of(Runtime.Current).Paused;
        set => AudioOutput.Of(Runtime.Current).Paused = value;
    }
}
