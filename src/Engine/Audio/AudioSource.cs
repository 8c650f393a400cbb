using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Audio;

/// <summary>
/// Plays one clip at a time on the device. <see cref="IsPlaying"/> never asks the device:
/// it is worked out from the clip's length and the runtime's audio clock (see
/// <see cref="AudioOutput"/>), so it reads the same with and without a sound card. A looping
/// voice plays until stopped. Volume and mute reach the playing voice at once; the voice
/// stops when the source is disabled, its object deactivated or destroyed. With
/// <see cref="PlayOnAwake"/> the source plays each time it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private string? _clipName;
    private float _volume = 1f;
    private bool _mute;
    [RuntimeState] private bool _hasVoice;
    [RuntimeState] private int _voice;
    [RuntimeState] private double _startedAt;
    [RuntimeState] private bool _voiceLoops;
    [RuntimeState] private float _voiceLength;

    /// <summary>The clip to play; when only <see cref="ClipName"/> is set it is looked up in the platform's clip library.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (_clip is null && !string.IsNullOrEmpty(_clipName)) _clip = Runtime?.Content.Get<IClipLibrary>()?.Find(_clipName);
            return _clip;
        }
        set
        {
            _clip = value;
            _clipName = value?.Name;
        }
    }

    public string? ClipName
    {
        get => _clipName;
        set
        {
            _clipName = value;
            if (_clip?.Name != value) _clip = null;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>Whether the next Play loops; the device cannot change a voice that already plays.</summary>
    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying
    {
        get
        {
            if (!_hasVoice) return false;
            if (_voiceLoops || ElapsedSeconds < _voiceLength) return true;
            _hasVoice = false; // the device finished the voice on its own
            return false;
        }
    }

    /// <summary>Seconds into the playing clip (wrapped for a looping one); 0 when not playing.</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying) return 0f;
            var t = ElapsedSeconds;
            return (float)(_voiceLoops && _voiceLength > 0 ? t % _voiceLength : t);
        }
    }

    /// <summary>Plays the clip from its start, cutting off what this source was playing.</summary>
    public void Play()
    {
        var runtime = Runtime;
        if (runtime is null) return;
        if (!IsActiveAndEnabled)
        {
            runtime.Log.Warning($"AudioSource on '{SceneObject.Path}': cannot play while disabled or inactive");
            return;
        }
        var clip = Clip;
        if (clip is null)
        {
            runtime.Log.Warning($"AudioSource on '{SceneObject.Path}': no clip{(string.IsNullOrEmpty(_clipName) ? "" : $" named '{_clipName}'")} to play");
            return;
        }
        Stop();
        _voice = AudioOutput.Of(runtime).Device.Play(clip, EffectiveVolume, Loop);
        _hasVoice = true;
        _voiceLoops = Loop;
        _voiceLength = clip.Length;
        _startedAt = AudioOutput.Of(runtime).Clock;
    }

    public void Stop()
    {
        if (!_hasVoice) return;
        _hasVoice = false;
        if (Runtime is { } runtime) AudioOutput.Of(runtime).Device.Stop(_voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private double ElapsedSeconds => Runtime is { } rt ? AudioOutput.Of(rt).Clock - _startedAt : 0;

    private void PushVolume()
    {
        if (IsPlaying && Runtime is { } runtime) AudioOutput.Of(runtime).Device.SetVolume(_voice, EffectiveVolume);
    }
}
