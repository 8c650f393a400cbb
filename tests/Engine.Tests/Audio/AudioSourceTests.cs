/*
 * Runs an AudioSource in a small scene and checks what it asks of the sound device and how long it
 * reports itself as playing. Source() builds the scene around a recording device; the tests then
 * set properties, call Play and step frames by hand. The device plays nothing and reports no end
 * of a voice, so the end of a clip has to come from the time the frames add up to. Expected call
 * texts follow the device's own format, with voice numbers from 101 upwards.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.Animation;

namespace SmileClinic.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Four steps make exactly the one second of the test clip, and 0.25 has an exact binary form,
    /// so the sum carries no rounding error.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>A one-second clip: 100 samples at 100 Hz.</summary>
    private static AudioClip Second(string name = "pop") => new(name, 100, new float[100]);

    /// <summary>
    /// The device goes in through prepare, because a source that plays on awake must already find
    /// it there. The setup action runs after the defaults, so a test can override PlayOnAwake or
    /// the clip.
    /// </summary>
    private static (Runtime Rt, AudioSource Source, AudioSourceFakeDevice Device, MemoryLogSink Log) Source(Action<AudioSource>? setup = null, IClipLibrary? clips = null)
    {
        var device = new AudioSourceFakeDevice();
        AudioSource source = null!;
        var (rt, log) = SceneRig.Run(s =>
        {
            source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = Second();
            setup?.Invoke(source);
        }, prepare: rt =>
        {
            AudioOutput.Of(rt).Device = device;
            if (clips is not null) rt.Content.Set(clips);
        });
        return (rt, source, device, log);
    }

    /// <summary>
    /// Three frames are 0.75 s, still inside the clip; four are 1.0 s, where it counts as ended.
    /// Forty frames are 10 s, far past the end, which a looping source ignores.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 3, true)]
    [InlineData(false, 1f, 4, false)]  // exactly the clip's length
    [InlineData(false, 0f, 4, false)]  // a stopped game clock does not hold sound back
    [InlineData(true, 1f, 40, true)]
    public void IsPlaying_follows_the_clip_length_unless_looping(bool loop, float timeScale, int frames, bool playing)
    {
        var (rt, source, _, _) = Source(s => s.Loop = loop);
        rt.Time.TimeScale = timeScale;
        source.Play();
        rt.Frames(frames, Step);
        Assert.Equal(playing, source.IsPlaying);
    }

    /// <summary>
    /// Two frames use up 0.5 s, the ten paused ones add nothing, and two more bring the count to
    /// 0.75 s and then 1.0 s, where the clip ends.
    /// </summary>
    [Fact]
    public void Pausing_the_listener_holds_the_playing_time()
    {
        var (rt, source, device, _) = Source();
        source.Play();
        rt.Frames(2, Step);
        AudioListener.Paused = true;
        rt.Frames(10, Step);
        Assert.True(source.IsPlaying);
        AudioListener.Paused = false;
        rt.Frame(Step);
        Assert.True(source.IsPlaying);
        rt.Frame(Step);
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "Paused True", "Paused False" }, device.Calls.Where(c => c.StartsWith("Paused")));
    }

    /// <summary>
    /// Mute sends volume 0 but keeps the set volume, so unmuting brings back 0.2. A volume of 3
    /// arrives as 1, and a clip started while muted starts at 0.
    /// </summary>
    [Fact]
    public void Volume_and_mute_reach_the_playing_voice_at_once()
    {
        var (rt, source, device, _) = Source(s => s.Volume = 0.5f);
        source.Play();
        source.Volume = 0.2f;
        source.Mute = true;
        source.Mute = false;
        source.Volume = 3f; // clamped
        Assert.Equal(new[] { "Play pop 0.5 once -> 101", "Volume 101 0.2", "Volume 101 0", "Volume 101 0.2", "Volume 101 1" }, device.Calls);

        source.Mute = true;
        source.Play();
        Assert.Equal("Play pop 0 once -> 102", device.Calls[^1]);

        device.Calls.Clear();
        rt.Frames(4, Step);
        source.Volume = 0.7f; // the voice has ended: nothing to change
        Assert.Empty(device.Calls);
    }

    /// <summary>
    /// Six frames are 1.5 s since the first Play but 0.75 s since the second, so the source still
    /// plays only if Play starts the count again. The old voice is stopped before the new one
    /// starts.
    /// </summary>
    [Fact]
    public void Play_restarts_and_cuts_off_the_previous_voice()
    {
        var (rt, source, device, _) = Source();
        source.Play();
        rt.Frames(3, Step);
        source.Play();
        rt.Frames(3, Step);
        Assert.True(source.IsPlaying);
        Assert.Equal(new[] { "Play pop 1 once -> 101", "Stop 101", "Play pop 1 once -> 102" }, device.Calls);
    }

    /// <summary>
    /// Looping keeps the voice from ending by itself, so the Stop can come only from the source
    /// going away.
    /// </summary>
    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void The_voice_stops_when_the_source_goes_away(string how)
    {
        var (rt, source, device, _) = Source(s => s.Loop = true);
        source.Play();
        switch (how)
        {
            case "disable": source.Enabled = false; break;
            case "deactivate": source.SceneObject.SetActive(false); break;
            case "destroy": source.SceneObject.Destroy(); break;
        }
        // A frame runs before the check, so a stop that takes effect during the frame counts too.
        rt.Frame(Step);
        Assert.Equal("Stop 101", device.Calls[^1]);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The first Play comes from starting the scene, with no call from the test. Enabling the
    /// source again starts a new voice, 102, instead of resuming 101.
    /// </summary>
    [Fact]
    public void PlayOnAwake_plays_each_time_the_source_is_enabled()
    {
        var (rt, source, device, _) = Source(s => s.PlayOnAwake = true);
        Assert.Equal(new[] { "Play pop 1 once -> 101" }, device.Calls);
        source.Enabled = false;
        source.Enabled = true;
        Assert.Equal("Play pop 1 once -> 102", device.Calls[^1]);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The source also holds the clip 'pop' from the default setup, so 'Play chime' shows that the
    /// name decides.
    /// </summary>
    [Fact]
    public void A_clip_name_is_looked_up_in_the_platform_library()
    {
        var (rt, source, device, log) = Source(s => s.ClipName = "chime", new AudioSourceClipLibrary(Second("chime")));
        source.Play();
        Assert.Equal("Play chime 1 once -> 101", device.Calls[^1]);

        source.ClipName = "missing";
        source.Play();
        Assert.True(log.Contains("'Speaker'") && log.Contains("'missing'"));
        Assert.Single(device.Calls); // no new Play; the chime plays on
    }

    [Fact]
    public void A_disabled_source_does_not_play()
    {
        var (rt, source, device, log) = Source();
        source.Enabled = false;
        source.Play();
        Assert.Empty(device.Calls);
        Assert.True(log.Contains("cannot play"));
    }

    [Fact]
    public void Master_volume_is_clamped_and_forwarded()
    {
        var (rt, _, device, _) = Source();
        AudioListener.MasterVolume = 0.3f;
        AudioListener.MasterVolume = 1.5f;
        Assert.Equal(new[] { "Master 0.3", "Master 1" }, device.Calls);
        Assert.Equal(1f, AudioOutput.Of(rt).MasterVolume);
    }
}
