/*
 * Answers the engine as a working sound device but makes no sound, turning each call into a line
 * of text in call order, which tests compare word for word.
 */
using SmileClinic.Engine.Audio;

namespace SmileClinic.Engine.Tests.Audio;

/// <summary>Writes down every call the engine makes to the sound device.</summary>
public sealed class AudioSourceFakeDevice : IAudioDevice
{
    /// <summary>
    /// Raised before use, so the first voice is 101 and each Play gets a new number.
    /// </summary>
    private int _next = 100;
    public readonly List<string> Calls = new();

    public bool IsAvailable => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var voice = ++_next;
        Calls.Add(FormattableString.Invariant($"Play {clip.Name} {volume:0.##} {(loop ? "loop" : "once")} -> {voice}"));
        return voice;
    }

    public void Stop(int voice) => Calls.Add($"Stop {voice}");
    public void SetVolume(int voice, float volume) => Calls.Add(FormattableString.Invariant($"Volume {voice} {volume:0.##}"));
    public void SetMasterVolume(float volume) => Calls.Add(FormattableString.Invariant($"Master {volume:0.##}"));
    public void SetPaused(bool paused) => Calls.Add($"Paused {paused}");
}
