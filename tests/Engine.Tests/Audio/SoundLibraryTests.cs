/*
 * Loads the game's own sound recipes and checks that the set is complete, evenly loud, unclipped
 * and of sensible length, then checks how SoundLibrary reports a bad recipe and a missing folder.
 * ContentSounds() finds the real recipes on disk, so these tests fail when content changes as well
 * as when code does. GameSounds and FeelSounds together are the full list of expected names.
 * NewLibrary() gives each test its own library and log, so error counts start at zero.
 */
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Audio;

public class SoundLibraryTests
{
    // Every name the sound manager plays, plus the menu tune on its own music object.
    public static readonly string[] GameSounds =
    {
        "ButtonClick", "PopupArrive", "PopupDepart", "SmallParticle", "BigParticle", "IceMelting",
        "LiquidSuck", "RendgenSound", "LaserSound", "SpraySound", "BandageSound", "PowderSound",
        "PressurePumpSound", "DryerSound", "FillingSound", "StetoscopeSound", "BoneMatchedSound",
        "WoundStichedSound", "SmallClockSound", "CharacterSelected", "CameraSound", "CremeSound",
        "SpongeSound", "GlassSound", "SnowShowelSound", "IceHammerSound", "ElectroshockSound",
        "ThermometerSound", "BlanketSound", "ScissorsSound", "DressingSound", "SyrupSound",
        "FruitInBlenderSound", "WrongFruitBlenderedSound", "Music", "MainSound",
    };

    /// <summary>The patient's reactions and the sticker board: played on their own sources, not by name through the sound manager.</summary>
    public static readonly string[] FeelSounds =
    {
        "PatientAah", "PatientGiggle", "PatientEffort", "PatientSigh", "PatientHappy", "PatientDance", "StickerPlaced",
    };

    /// <summary>
    /// These names may last 8 to 20 s, while other sounds must stay within 0.05 to 3 s. A new long
    /// tune has to be added here as well as to GameSounds.
    /// </summary>
    private static readonly HashSet<string> Tunes = new() { "Music", "MainSound" };

    private static (SoundLibrary Library, Log Log, MemoryLogSink Sink) NewLibrary()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new SoundLibrary(log), log, sink);
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the nearest parent that holds
    /// content/sounds. It throws if there is none, because LoadFolder would merely log a missing
    /// folder and the tests would then fail with a less clear message.
    /// </summary>
    private static string ContentSounds()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"No content/sounds above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void Game_content_loads_every_sound_without_errors()
    {
        var (library, log, sink) = NewLibrary();

        library.LoadFolder(ContentSounds());

        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(0, log.WarningCount);
        var expected = GameSounds.Concat(FeelSounds).ToList();
        // Both sides are sorted the same way, since the order of dictionary keys is not promised.
        // The lists must match exactly, so a recipe file whose name is not listed fails the test
        // just as a missing one does.
        Assert.Equal(expected.OrderBy(n => n, StringComparer.Ordinal), library.Clips.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Contains(sink.Lines, l => l.Message.StartsWith($"Sounds: {expected.Count} of {expected.Count} recipes", StringComparison.Ordinal));
    }

    /// <summary>Side by side, no sound is much louder or quieter than another, and none clips.</summary>
    [Fact]
    public void Game_sounds_sit_in_one_narrow_loudness_band_below_full_scale()
    {
        var (library, _, _) = NewLibrary();
        library.LoadFolder(ContentSounds());
        // Gathers all the sounds outside the band before asserting, so one run lists everything
        // that needs tuning. A silent clip is caught too: its loudness of negative infinity is
        // below -17.5.
        var outside = library.Clips
            .Select(c => (c.Key, M: SmileClinic.Engine.Audio.Synthesis.ClipMeasure.Of(c.Value)))
            .Where(c => c.M.LoudnessDb is < -17.5f or > -14.5f || c.M.Peak > 0.97f)
            .Select(c => $"{c.Key}: loudness {c.M.LoudnessDb:0.0} dBFS, peak {c.M.PeakDb:0.0} dBFS")
            .ToList();
        Assert.True(outside.Count == 0, "outside -17.5..-14.5 dBFS or clipping:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void Game_sounds_are_audible_unclipped_distinct_and_of_their_intended_length()
    {
        var (library, _, _) = NewLibrary();
        library.LoadFolder(ContentSounds());

        foreach (var (name, clip) in library.Clips)
        {
            var peak = clip.Samples.Max(Math.Abs);
            Assert.True(peak is > 0.3f and <= 1f, $"{name}: peak {peak}");
            if (Tunes.Contains(name))
                Assert.InRange(clip.Length, 8f, 20f);
            else
                Assert.InRange(clip.Length, 0.05f, 3f);
        }
        // Two clips count as the same sound when they have equal sample counts and equal energy,
        // the sum of squared samples rounded to three decimals. Summing in double keeps rounding
        // errors small over long clips.
        var fingerprints = library.Clips.Values
            .Select(c => (c.Samples.Length, Sum: Math.Round(c.Samples.Sum(s => (double)s * s), 3)))
            .ToList();
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }

    [Fact]
    public void Broken_recipe_costs_only_its_own_sound()
    {
        var folder = Directory.CreateTempSubdirectory("sounds-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Good.yaml"), "layers: [{ wave: sine, pitch: A4, duration: 0.1 }]");
            File.WriteAllText(Path.Combine(folder.FullName, "Bad.yaml"), "layers: [{ wave: kazoo, pitch: A4, duration: 0.1 }]");
            // A file that is no recipe must be left out of the totals, which is why the summary
            // expected below says '1 of 2' and not '1 of 3'.
            File.WriteAllText(Path.Combine(folder.FullName, "README.md"), "not a recipe");
            var (library, log, sink) = NewLibrary();

            var loaded = library.LoadFolder(folder.FullName);

            Assert.Equal(1, loaded);
            Assert.True(library.TryGet("Good", out var good));
            // 0.1 s at 44,100 samples a second.
            Assert.Equal(4410, good.Samples.Length);
            Assert.False(library.TryGet("Bad", out _));
            Assert.Equal(1, log.ErrorCount);
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Bad.yaml") && l.Message.Contains("layers[0].wave"));
            Assert.Contains(sink.Lines, l => l.Message.Contains("1 of 2 recipes") && l.Message.Contains("1 skipped"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Missing_folder_is_logged_not_thrown()
    {
        var (library, log, sink) = NewLibrary();
        // The new GUID makes it practically certain that no such folder exists.
        var missing = Path.Combine(Path.GetTempPath(), $"no-sounds-{Guid.NewGuid():N}");

        Assert.Equal(0, library.LoadFolder(missing));

        Assert.Empty(library.Clips);
        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(missing, sink.Lines[0].Message);
    }
}
