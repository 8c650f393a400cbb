using Raylib_cs;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is uploaded once; each voice is a
/// sound alias of it, so the same clip can overlap itself (two taps, two pops).
/// Looping voices are re-triggered when they end, checked once a frame. With no sound
/// card the device behaves as silent: the engine tracks clip lengths itself, so the
/// game plays the same either way.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Log _log;
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next;
    private bool _paused;

    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    public RaylibAudioDevice(Log log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (IsAvailable) _log.Info("Sound is on");
        else _log.Info("Sound is off: no audio device");
    }

    public bool IsAvailable { get; private set; }
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        if (!IsAvailable) return id;
        var sound = SoundOf(clip);
        if (sound is not { } s) return id;
        var alias = Raylib.LoadSoundAlias(s);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _voices[id] = new Voice { Alias = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetMasterVolume(float volume)
    {
        if (IsAvailable) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
    }

    /// <summary>Once a frame: loops start over, finished voices are let go.</summary>
    public void Update()
    {
        if (!IsAvailable || _paused) return;
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sound)) return sound;
        try
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SmileClinic.Engine.Audio.Synthesis.WavEncoder.Encode(clip));
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _clips[clip] = sound;
            return sound;
        }
        catch (Exception e)
        {
            _log.Error($"Sound '{clip.Name}' could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
