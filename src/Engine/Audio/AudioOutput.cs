using System.Runtime.CompilerServices;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Audio;

/// <summary>
/// The listening end of one runtime: the master volume and the pause switch, both pushed
/// to the device at once, and the audio clock that audio sources time their voices by.
/// The clock runs on unscaled time (sound keeps its pitch when the game slows down) and
/// stands still while audio is paused.
/// </summary>
public sealed class AudioOutput
{
    private static readonly ConditionalWeakTable<Runtime, AudioOutput> s_outputs = new();

    private readonly Runtime _runtime;
    private float _masterVolume = 1f;
    private bool _paused;
    private double _pausedAt;
    private double _pausedTotal;

    private AudioOutput(Runtime runtime) => _runtime = runtime;

    public static AudioOutput Of(Runtime runtime) => s_outputs.GetValue(runtime, static r => new AudioOutput(r));

    /// <summary>The backend that plays voices; silent until the host opens a real one.</summary>
    public IAudioDevice Device { get; set; } = new SilentAudioDevice();

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Device.SetMasterVolume(_masterVolume);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            if (value) _pausedAt = Now;
            else _pausedTotal += Now - _pausedAt;
            _paused = value;
            Device.SetPaused(value);
        }
    }

    /// <summary>Seconds of audio time: unscaled run time minus the time spent paused.</summary>
    public double Clock => Now - _pausedTotal - (_paused ? Now - _pausedAt : 0);

    private double Now => _runtime.Time.UnscaledTime;
}
