using Raylib_cs;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is uploaded once (see <see cref="ClipUploads{TSound}"/>)
/// and then held by the device alone; each voice is a
/// sound alias of it, so the same clip can overlap itself (two taps, two pops).
/// Looping voices are re-triggered when they end, checked once a frame. With no sound
/// card the device behaves as silent: the engine tracks clip lengths itself, so the
/// game plays the same either way. Clips are synthesised in the background at start-up: a
/// voice asked for before its clip is ready waits for it and starts then, unless it is a
/// one-shot that would come more than <see cref="LateLimitSeconds"/> late, which is dropped.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Log _log;
    private readonly ClipUploads<Sound> _clips;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly Dictionary<int, Waiting> _waiting = new();
    private readonly List<int> _started = new();
    private int _next;
    private bool _paused;

    public const double LateLimitSeconds = 0.2;

    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
    }

    private sealed class Waiting
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop;
        public long AskedAt;
    }

    public RaylibAudioDevice(Log log)
    {
        _log = log;
        _clips = new ClipUploads<Sound>(Load);
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (IsAvailable) _log.Info("Sound is on");
        else _log.Info("Sound is off: no audio device");
    }

    public bool IsAvailable { get; private set; }
    public int VoiceCount => _voices.Count;

    /// <summary>Clips the device takes as soon as each is ready, rather than when first played.</summary>
    public void Hold(IEnumerable<AudioClip> clips)
    {
        if (IsAvailable) _clips.Hold(clips);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = ++_next;
        if (!IsAvailable) return id;
        if (!clip.IsReady)
        {
            _waiting[id] = new Waiting { Clip = clip, Volume = volume, Loop = loop, AskedAt = System.Diagnostics.Stopwatch.GetTimestamp() };
            return id;
        }
        Start(id, clip, volume, loop);
        return id;
    }

    private void Start(int id, AudioClip clip, float volume, bool loop)
    {
        if (_clips.Get(clip) is not { } s) return;
        var alias = Raylib.LoadSoundAlias(s);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _voices[id] = new Voice { Alias = alias, Loop = loop };
    }

    public void Stop(int voice)
    {
        _waiting.Remove(voice);
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        else if (_waiting.TryGetValue(voice, out var w)) w.Volume = volume;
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
        if (_waiting.Count > 0) StartReady();
        if (_clips.PendingCount > 0)
        {
            _clips.Step();
            if (_clips.PendingCount == 0) _log.Info($"Sounds on the audio device: {_clips.Loaded.Count()}, held there alone");
        }
        foreach (var (id, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private void StartReady()
    {
        foreach (var (id, w) in _waiting)
            if (w.Clip.IsReady) _started.Add(id);
        foreach (var id in _started)
        {
            _waiting.Remove(id, out var w);
            var late = System.Diagnostics.Stopwatch.GetElapsedTime(w!.AskedAt).TotalSeconds;
            if (w.Loop || late <= LateLimitSeconds) Start(id, w.Clip, w.Volume, w.Loop);
        }
        _started.Clear();
    }

    private Sound? Load(AudioClip clip)
    {
        try
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", SmileClinic.Engine.Audio.Synthesis.WavEncoder.Encode(clip));
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (sound.FrameCount > 0) return sound;
            _log.Error($"Sound '{clip.Name}' could not be loaded: the audio device took none of its samples");
            return null;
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
        _waiting.Clear();
        foreach (var s in _clips.Loaded) Raylib.UnloadSound(s);
        _clips.Clear();
        if (IsAvailable) Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
