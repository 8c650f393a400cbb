using SmileClinic.Engine.Audio;

namespace SmileClinic.Desktop.Audio;

/// <summary>
/// The clips the sound device holds, and those it is still to take. A clip goes to the device
/// once, either when first played or, for the clips it was given to hold, as soon as its
/// samples are ready (one a frame, so no frame pays for many); after that the device's copy is
/// the only one, and the clip lets go of its samples. A clip the device refuses keeps its
/// samples and is not offered again by itself.
/// </summary>
/// <typeparam name="TSound">The device's handle for a loaded clip.</typeparam>
internal sealed class ClipUploads<TSound> where TSound : struct
{
    private readonly Func<AudioClip, TSound?> _load;
    private readonly Dictionary<AudioClip, TSound> _loaded = new();
    private readonly List<AudioClip> _pending = new();

    /// <param name="load">Makes the device's copy of a ready clip; null when the device refuses it.</param>
    public ClipUploads(Func<AudioClip, TSound?> load) => _load = load;

    public int PendingCount => _pending.Count;
    public IEnumerable<TSound> Loaded => _loaded.Values;

    /// <summary>Clips to hand over as soon as each is ready.</summary>
    public void Hold(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips)
            if (!_loaded.ContainsKey(clip) && !_pending.Contains(clip)) _pending.Add(clip);
    }

    /// <summary>The device's copy of a clip, made now if it is ready and not made yet; null when there is none.</summary>
    public TSound? Get(AudioClip clip)
    {
        if (_loaded.TryGetValue(clip, out var sound)) return sound;
        if (!clip.IsReady) return null;
        _pending.Remove(clip);
        // Ready but empty: its samples went before the device had them (nothing to load).
        if (clip.Samples.Length == 0 && clip.SampleCount > 0) return null;
        if (_load(clip) is not { } made) return null;
        _loaded[clip] = made;
        clip.ReleaseSamples();
        return made;
    }

    /// <summary>Hands the first ready clip still to go to the device; once a frame.</summary>
    public void Step()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (!_pending[i].IsReady) continue;
            Get(_pending[i]);
            return;
        }
    }

    public void Clear()
    {
        _loaded.Clear();
        _pending.Clear();
    }
}
