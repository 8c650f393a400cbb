namespace SmileClinic.Engine.Audio;

/// <summary>
/// Sound output. Voices are numbered by the device. The engine never asks the device
/// whether a voice still plays: it tracks clip lengths itself, so behaviour is the
/// same with and without a sound card.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetMasterVolume(float volume);
    void SetPaused(bool paused);
}

/// <summary>No sound card, the headless game and tests: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;
    public bool IsAvailable => false;
    public int Play(AudioClip clip, float volume, bool loop) => ++_next;
    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
}
