/*
 * Checks how ClipUploads moves sound clips from memory to a device, using a double in place of
 * real audio. Clips are queued with Hold, Step hands over at most one ready clip a call, and Get
 * returns the device's number for a clip, loading it at once if its turn has not come. The tests
 * fill clips between steps to control when each becomes ready, then compare what the device took
 * with what is still pending.
 */
using SmileClinic.Desktop.Audio;
using SmileClinic.Engine.Audio;

namespace SmileClinic.Desktop.Tests.Audio;

public sealed class ClipUploadsTests
{
    /// <summary>A device double: each clip it takes gets the next number and its first sample is written down.</summary>
    private sealed class Device
    {
        public readonly List<(string Name, float First)> Taken = new();
        public readonly HashSet<string> Refused = new();

        /// <summary>
        /// The number is the count of clips taken so far, so it starts at 1. A refused name returns
        /// null before anything is written down, so Taken holds accepted clips only.
        /// </summary>
        public int? Load(AudioClip clip)
        {
            if (Refused.Contains(clip.Name)) return null;
            Taken.Add((clip.Name, clip.Samples[0]));
            return Taken.Count;
        }
    }

    /// <summary>
    /// Makes a clip whose samples come later through Fill: 50 samples at 100 a second, hence the
    /// length of 0.5 checked below.
    /// </summary>
    private static AudioClip Later(string name) => new(name, 100, 50);

    private static float[] Samples(float first) => Enumerable.Repeat(first, 50).ToArray();

    [Fact]
    public void Held_clips_go_to_the_device_one_a_step_as_each_is_ready_and_then_only_the_device_has_them()
    {
        var device = new Device();
        var uploads = new ClipUploads<int>(device.Load);
        var (tune, pop, tap) = (Later("tune"), Later("pop"), Later("tap"));
        uploads.Hold([tune, pop, tap]);

        uploads.Step();
        Assert.Empty(device.Taken);
        pop.Fill(Samples(0.5f));
        tap.Fill(Samples(0.25f));
        // Both pop and tap are ready but one step takes only pop; tune, held first but still
        // unfilled, does not block them.
        uploads.Step();
        Assert.Equal(new[] { ("pop", 0.5f) }, device.Taken);
        uploads.Step();
        tune.Fill(Samples(0.75f));
        uploads.Step();
        uploads.Step();

        Assert.Equal(new[] { ("pop", 0.5f), ("tap", 0.25f), ("tune", 0.75f) }, device.Taken);
        Assert.Equal(0, uploads.PendingCount);
        foreach (var clip in new[] { tune, pop, tap })
        {
            Assert.True(clip.IsReady);
            Assert.Empty(clip.Samples);
            Assert.Equal(0.5f, clip.Length);
        }
        // Played afterwards, each plays the device's copy: nothing is loaded again.
        Assert.Equal(1, uploads.Get(pop));
        // Numbers follow the order of loading, not of holding: tune was held first but filled
        // last, so it is 3.
        Assert.Equal(3, uploads.Get(tune));
        Assert.Equal(3, device.Taken.Count);
        Assert.Equal(new[] { 1, 2, 3 }, uploads.Loaded.Order());
    }

    [Fact]
    public void A_clip_played_before_its_turn_is_loaded_then_and_not_a_second_time()
    {
        var device = new Device();
        var uploads = new ClipUploads<int>(device.Load);
        var pop = Later("pop");
        uploads.Hold([pop]);

        Assert.Null(uploads.Get(pop));
        pop.Fill(Samples(0.5f));
        Assert.Equal(1, uploads.Get(pop));
        uploads.Step();
        // Holding a clip that is already loaded must not load it again or leave it pending.
        uploads.Hold([pop]);
        uploads.Step();

        Assert.Single(device.Taken);
        Assert.Equal(0, uploads.PendingCount);
    }

    [Fact]
    public void A_clip_the_device_refuses_keeps_its_samples_and_one_that_lost_them_is_not_offered()
    {
        var device = new Device { Refused = { "bad" } };
        var uploads = new ClipUploads<int>(device.Load);
        var bad = new AudioClip("bad", 100, Samples(0.5f));
        var gone = new AudioClip("gone", 100, Samples(0.5f));
        gone.ReleaseSamples();
        uploads.Hold([bad, gone]);

        // A refusal also ends a clip's turn: nothing stays pending, yet its 50 samples are kept.
        // Had the clip without samples been offered, the double's read of Samples[0] would throw.
        uploads.Step();
        uploads.Step();

        Assert.Null(uploads.Get(bad));
        Assert.Null(uploads.Get(gone));
        Assert.Empty(device.Taken);
        Assert.Equal(50, bad.Samples.Length);
        Assert.Equal(0, uploads.PendingCount);
    }
}
