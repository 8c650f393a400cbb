/*
 * Checks how a SoundLibrary keeps rendered clips on disk between loads, how it copes with bad
 * cache entries, and what it does when nothing will play the sounds. The tests write recipes into
 * a temporary folder, load them, and compare the samples with Fresh(), which renders without
 * library or cache. Whether a clip was read or rendered shows in the 'from the cache' count in the
 * log. That folder is what successive loads in a test share. Wait for Ready before looking at
 * samples or cache files, since loading can go on in the background.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.Animation;

namespace SmileClinic.Engine.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Tests make other recipes by replacing 'A4' or '0.1' in this text, so each must stay in it
    /// exactly once.
    /// </summary>
    private const string Beep = "layers: [{ wave: sine, pitch: A4, duration: 0.1 }]";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// recipes or cache.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("sound-cache-");

    private string Recipes => Path.Combine(_dir.FullName, "sounds");
    private string Cache => Path.Combine(_dir.FullName, "cache");

    /// <summary>
    /// The recipe folder alone is made here; the cache folder is left for the library to create on
    /// its first load.
    /// </summary>
    public SoundCacheTests() => Directory.CreateDirectory(Recipes);

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Each call uses a new library and a new log, so a second load can know of the first only
    /// through the files on disk. The wait has a limit of ten seconds, so a load that hangs fails
    /// the test.
    /// </summary>
    private (SoundLibrary Library, MemoryLogSink Sink) Load(bool background = false)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var library = new SoundLibrary(log);
        library.LoadFolder(Recipes, Cache, background);
        Assert.True(library.Ready.Wait(10000));
        return (library, sink);
    }

    /// <summary>
    /// Parses and renders directly, giving the samples a correct load must end up with. Comparing
    /// them exactly works because rendering the same recipe twice gives the same samples.
    /// </summary>
    private static float[] Fresh(string yaml) => new Synthesizer().Render(new SoundRecipeLoader(new Log()).Parse("Beep", yaml, "test")!).Samples;

    /// <summary>
    /// Fails unless there is exactly one clip file for Beep, so calling it also checks that no old
    /// file was left behind. The part matched by the star changes with the recipe.
    /// </summary>
    private string OnlyCacheFile() => Assert.Single(Directory.GetFiles(Cache, "Beep-*.clip"));

    [Fact]
    public void An_unchanged_recipe_is_read_back_from_the_cache_not_synthesised()
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        var (first, firstLog) = Load();
        Assert.Contains(firstLog.Lines, l => l.Message.Contains("0 from the cache"));
        // Samples of our own in the file: the second load can only have them by reading it.
        var file = OnlyCacheFile();
        var bytes = File.ReadAllBytes(file);
        // The samples start at byte 16, after the header, so this overwrites the first one and
        // leaves the rest as rendered.
        BitConverter.GetBytes(0.25f).CopyTo(bytes, 16);
        File.WriteAllBytes(file, bytes);

        var (second, secondLog) = Load();

        Assert.Contains(secondLog.Lines, l => l.Message.Contains("1 from the cache"));
        Assert.Equal(0.25f, second.Find("Beep")!.Samples[0]);
        Assert.Equal(first.Find("Beep")!.Samples[1..], second.Find("Beep")!.Samples[1..]);
    }

    [Fact]
    public void A_changed_recipe_is_synthesised_again_and_its_old_file_goes()
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        Load();
        var oldFile = OnlyCacheFile();
        var changed = Beep.Replace("A4", "C5");
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), changed);

        var (library, sink) = Load();

        Assert.Contains(sink.Lines, l => l.Message.Contains("0 from the cache"));
        Assert.Equal(Fresh(changed), library.Find("Beep")!.Samples);
        Assert.NotEqual(Fresh(Beep), library.Find("Beep")!.Samples);
        // OnlyCacheFile finds a single file, and its name is not the old one, so the old file must
        // have been deleted.
        Assert.NotEqual(oldFile, OnlyCacheFile());
    }

    public static TheoryData<string> Damage => new() { "truncated", "empty", "wrong magic", "other sample count", "not a number", "longer" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_file_is_ignored_and_replaced(string damage)
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        Load();
        var file = OnlyCacheFile();
        var bytes = File.ReadAllBytes(file);
        // The layout used here is four bytes of magic at 0, the sample count as an int at 12, and
        // the float samples from 16. 'other sample count' lowers the count by one and cuts off one
        // sample, so the file agrees with itself and only the length the recipe calls for shows it
        // to be wrong. 'longer' adds the bytes of one extra sample.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "empty" => Array.Empty<byte>(),
            "wrong magic" => [0, 0, 0, 0, .. bytes[4..]],
            "other sample count" => [.. bytes[..12], .. BitConverter.GetBytes(BitConverter.ToInt32(bytes, 12) - 1), .. bytes[16..^4]],
            "not a number" => [.. bytes[..16], .. BitConverter.GetBytes(float.NaN), .. bytes[20..]],
            "longer" => [.. bytes, 1, 2, 3, 4],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(file, bytes);

        var (library, sink) = Load();

        Assert.Contains(sink.Lines, l => l.Message.Contains("0 from the cache"));
        Assert.Equal(Fresh(Beep), library.Find("Beep")!.Samples);
        // Another load shows that the damaged file was replaced by a good one, not just passed
        // over.
        var (_, again) = Load();
        Assert.Contains(again.Lines, l => l.Message.Contains("1 from the cache"));
    }

    public static TheoryData<string> NotAPlainClip => new() { "named pipe", "link to /dev/zero", "folder", "oversized" };

    /// <summary>
    /// Needs the mkfifo command, and with it a Unix-like system, for all four kinds, because each
    /// one also puts a pipe at the .tmp path.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotAPlainClip))]
    public void A_cache_entry_that_is_no_plain_file_of_the_clip_s_size_is_ignored_said_and_replaced(string kind)
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        Load();
        var file = OnlyCacheFile();
        // The real clip file must go first, since the pipe, link or folder takes over its exact
        // path.
        File.Delete(file);
        switch (kind)
        {
            // A pipe blocks its reader until a writer comes; /dev/zero never ends.
            case "named pipe": using (var p = System.Diagnostics.Process.Start("mkfifo", file)) p.WaitForExit(); break;
            case "link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // The inner folder keeps this one from being empty, so a delete that isn't recursive
            // would fail on it.
            case "folder": Directory.CreateDirectory(Path.Combine(file, "inside")); break;
            // This gives a length of 3 GiB without writing any data. It is more than one byte
            // array can hold, so reading the file whole is no way to find out that it is bad.
            case "oversized": using (var f = File.Create(file)) f.SetLength(3L << 30); break;
        }
        // A pipe beside it, where the clip is written first, must not block the write either.
        using (var p = System.Diagnostics.Process.Start("mkfifo", file + ".tmp")) p.WaitForExit();

        // In the background, so a read that blocks fails the wait instead of hanging the test.
        var (library, sink) = Load(background: true);

        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"Sound cache file '{file}' is damaged"));
        Assert.Equal(Fresh(Beep), library.Find("Beep")!.Samples);
        Assert.Equal(SmileClinic.Engine.Files.FileKind.Regular, SmileClinic.Engine.Files.RegularFile.KindOf(file));
        Assert.False(File.Exists(file + ".tmp"));
        // The third load finds a plain file and has nothing to warn about, so the replacement
        // lasts.
        var (_, again) = Load();
        Assert.Contains(again.Lines, l => l.Message.Contains("1 from the cache"));
        Assert.DoesNotContain(again.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void In_the_background_every_clip_has_its_length_at_once_and_its_samples_later()
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        var log = new Log();
        var library = new SoundLibrary(log);

        library.LoadFolder(Recipes, Cache, inBackground: true);
        var clip = library.Find("Beep")!;
        // The length is known from the recipe before any rendering. IsReady is not checked at this
        // point, because the background work may or may not be done already.
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.True(library.Ready.Wait(10000));

        Assert.True(clip.IsReady);
        Assert.Equal(Fresh(Beep), clip.Samples);
    }

    /// <summary>No audio device: no samples made, read or written, in either way of loading, and each clip keeps its length.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_nothing_to_play_them_the_sounds_keep_their_lengths_only(bool background)
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        // This load leaves a cached file for Beep before Hum exists, so the next one meets one
        // sound with a cache file and one without.
        Load();
        var cached = OnlyCacheFile();
        File.WriteAllText(Path.Combine(Recipes, "Hum.yaml"), Beep.Replace("0.1", "0.5"));
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var library = new SoundLibrary(log);
        var heard = new TaskCompletionSource<bool>();
        // A foreground load runs on this thread, so the answer has to be there before the call;
        // nobody could give it while the call waits.
        if (!background) heard.SetResult(false);

        Assert.Equal(2, library.LoadFolder(Recipes, Cache, background, audible: heard.Task));
        // TrySetResult, because in the foreground case the answer is already set and SetResult
        // would throw.
        heard.TrySetResult(false);
        Assert.True(library.Ready.Wait(10000));

        Assert.Equal(0.1f, library.Find("Beep")!.Length, 4);
        Assert.Equal(0.5f, library.Find("Hum")!.Length, 4);
        Assert.All(library.Clips.Values, c => Assert.False(c.IsReady));
        Assert.All(library.Clips.Values, c => Assert.Empty(c.Samples));
        // Hum was never synthesised, so it was never written; Beep's file stands as it was.
        Assert.Equal(new[] { cached }, Directory.GetFiles(Cache));
        Assert.Contains(sink.Lines, l => l.Message.StartsWith("Sounds: 2 of 2 recipes", StringComparison.Ordinal) && l.Message.Contains("none synthesised"));
    }

    [Fact]
    public void Sounds_wait_for_the_word_that_something_plays_them_then_are_made_as_before()
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        var library = new SoundLibrary(new Log());
        var heard = new TaskCompletionSource<bool>();

        library.LoadFolder(Recipes, Cache, inBackground: true, audible: heard.Task);
        // With no answer yet the load must still be waiting after 200 ms, and the clip must have
        // no samples.
        Assert.False(library.Ready.Wait(200));
        Assert.False(library.Find("Beep")!.IsReady);
        heard.SetResult(true);

        Assert.True(library.Ready.Wait(10000));
        Assert.Equal(Fresh(Beep), library.Find("Beep")!.Samples);
        // The call is a check in itself: it fails unless the clip was written to the cache.
        OnlyCacheFile();
    }

    /// <summary>A clip never made (no device) plays all the same: the voice is timed by its length and nothing is logged.</summary>
    [Fact]
    public void A_sound_asked_for_when_there_is_nothing_to_hear_it_still_plays_its_length()
    {
        File.WriteAllText(Path.Combine(Recipes, "Beep.yaml"), Beep);
        var library = new SoundLibrary(new Log());
        library.LoadFolder(Recipes, Cache, inBackground: true, audible: Task.FromResult(false));
        Assert.True(library.Ready.Wait(10000));
        AudioSource source = null!;
        // The library is registered under IClipLibrary explicitly; left to inference, the type
        // would be SoundLibrary.
        var (rt, log) = SceneRig.Run(s =>
        {
            source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.ClipName = "Beep";
        }, prepare: rt => rt.Content.Set<IClipLibrary>(library));

        source.Play();
        // The clip lasts 0.1 s. One frame of 0.05 s is half way through, and two more make 0.15 s,
        // clearly past the end and not on the boundary.
        rt.Frames(1, 0.05f);
        Assert.True(source.IsPlaying);
        rt.Frames(2, 0.05f);

        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_clip_that_lets_go_of_its_samples_keeps_its_length_and_stays_ready()
    {
        // A clip can be made from a sample count alone: 1500 samples at 1000 Hz give 1.5 s before
        // any samples exist.
        var clip = new AudioClip("Hum", 1000, 1500);
        // Releasing a clip that was not yet filled changes nothing, and Fill still works
        // afterwards. Once it has been filled and released, it stays ready and refuses another
        // Fill.
        clip.ReleaseSamples();
        Assert.False(clip.IsReady);
        clip.Fill(new float[1500]);

        clip.ReleaseSamples();

        Assert.True(clip.IsReady);
        Assert.Empty(clip.Samples);
        Assert.Equal(1.5f, clip.Length);
        Assert.Throws<InvalidOperationException>(() => clip.Fill(new float[1500]));
    }
}
