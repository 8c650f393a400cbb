/*
 * Feeds recipe texts to SoundRecipeLoader and checks both the parsed result and the log line a
 * refused recipe leaves. A refusal is a null return with one logged error that names the source
 * and, depending on the fault, the key or the line; nothing is thrown. Most tests go through Parse
 * with text in memory, while two use LoadFile for a missing and an oversized file. Note names are
 * also tested directly through NoteName. Layers() and TuneOf() build large recipes for the tests
 * of the caps.
 */
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.Files;

namespace SmileClinic.Engine.Tests.Audio;

public class SoundRecipeLoaderTests
{
    /// <summary>
    /// A label for Parse to put into its messages; no file is read from this path.
    /// </summary>
    private const string Source = "fixtures/Broken.yaml";

    /// <summary>
    /// Each test gets its own log and sink, so the error count and the first line belong to the one
    /// recipe it parses.
    /// </summary>
    private static (SoundRecipeLoader Loader, Log Log, MemoryLogSink Sink) NewLoader()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new SoundRecipeLoader(log), log, sink);
    }

    /// <summary>
    /// Ends just after 'notes: ', so a case adds its notes to make a whole recipe. The loop is 4
    /// beats, which at tempo 120 is 2 s.
    /// </summary>
    private const string Tune = "tempo: 120\nloop: 4\ntracks:\n  - name: lead\n    instrument: { wave: sine }\n    notes: ";

    /// <summary>
    /// The second value is the path of the offending key, with list positions counted from 0, or
    /// '(file)' when the fault belongs to no single key. A note without a beat count lasts one
    /// beat, so five plain notes run 5 beats, past the loop of 4. A loop of 100 beats at tempo 120
    /// would last 100 x 60 / 120 = 50 s, over the limit of 30.
    /// </summary>
    [Theory]
    [InlineData("layers: [{ wave: sqare, pitch: 440, duration: 0.1 }]", "layers[0].wave", "unknown wave 'sqare'")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: -0.1 }]", "layers[0].duration", "outside")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0 }]", "layers[0].duration", "outside")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1, volumn: 1 }]", "layers[0].volumn", "unknown key")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1, attack: fast }]", "layers[0].attack", "'fast' is not a number")]
    [InlineData("layers: [{ wave: sine, pitch: H4, duration: 0.1 }]", "layers[0].pitch", "'H4' is neither")]
    [InlineData("layers: [{ wave: sine, pitch: 10, duration: 0.1 }]", "layers[0].pitch", "outside 20..20000")]
    [InlineData("layers: [{ wave: sine, duration: 0.1 }]", "layers[0].pitch", "needs a pitch")]
    [InlineData("layers: [{ wave: noise, pitch: 440, duration: 0.1 }]", "layers[0].pitch", "noise has no pitch")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1, release: 0.2 }]", "layers[0].release", "longer than the duration")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1, repeat: 3 }]", "layers[0].every", "needs 'every'")]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1, vibrato: { rate: 5 } }]", "layers[0].vibrato.depth", "missing")]
    [InlineData("layers: [{ wave: noise, duration: 0.1, lowpassTo: 500 }]", "layers[0].lowpassTo", "needs 'lowpass'")]
    [InlineData("layers: [{ pitch: 440, duration: 0.1 }]", "layers[0].wave", "missing")]
    [InlineData("layers: []", "layers", "at least one entry")]
    [InlineData("layers: [{ wave: sine, pitch: 440, pitchTo: 880, sweep: easeOut, duration: 0.1 }]", "layers[0].sweep", "unknown sweep 'easeOut'")]
    [InlineData("peak: 2\nlayers: [{ wave: sine, pitch: 440, duration: 0.1 }]", "peak", "outside")]
    [InlineData("tempo: 100\nlayers: [{ wave: sine, pitch: 440, duration: 0.1 }]", "tempo", "only a tune")]
    [InlineData("volume: 1", "volume", "unknown key")]
    [InlineData("peak: 0.5", "(file)", "either 'layers'")]
    [InlineData("- just\n- a list", "(file)", "must be a mapping")]
    [InlineData("", "(file)", "must be a mapping")]
    [InlineData(Tune + "C4 H4 E4", "tracks[0].notes", "'H4' is not a note name")]
    [InlineData(Tune + "C4 C#9", "tracks[0].notes", "'C#9' is not a note name")]
    [InlineData(Tune + "C4:0 E4", "tracks[0].notes", "'C4:0': the beat count")]
    [InlineData(Tune + "C4:two", "tracks[0].notes", "'C4:two': the beat count")]
    [InlineData(Tune + "C4 E4 G4 C5 E5", "tracks[0].notes", "runs 5 beats, past the loop of 4")]
    [InlineData(Tune + "x x", "tracks[0].notes", "needs a noise instrument")]
    [InlineData(Tune + "r:4", "tracks[0].notes", "at least one note")]
    [InlineData("tempo: 120\nloop: 4\ntracks:\n  - instrument: { wave: noise }\n    notes: C4", "tracks[0].notes", "plays hits")]
    [InlineData("tempo: 120\nloop: 4\ntracks:\n  - instrument: { wave: sine, pitch: 440 }\n    notes: C4", "tracks[0].instrument.pitch", "unknown key")]
    [InlineData("tempo: 120\nloop: 4\ntracks:\n  - notes: C4", "tracks[0].instrument", "needs an instrument")]
    [InlineData("tempo: 120\nloop: 100\ntracks:\n  - instrument: { wave: sine }\n    notes: C4", "loop", "longer than 30 s")]
    [InlineData("peak: 1e308\nlayers: [{ wave: sine, pitch: 440, duration: 0.1 }]", "peak", "1e+308 is outside 0.01..1")]
    [InlineData("layers: [{ wave: sine, pitch: 1e300, duration: 0.1 }]", "layers[0].pitch", "1e+300 Hz is outside")]
    public void Malformed_recipe_is_logged_with_file_and_key_and_skipped(string yaml, string key, string problem)
    {
        var (loader, log, sink) = NewLoader();

        var recipe = loader.Parse("Broken", yaml, Source);

        Assert.Null(recipe);
        Assert.Equal(1, log.ErrorCount);
        // Exactly one line is allowed, so a fault must not set off further messages about the same
        // recipe.
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains(Source, line);
        Assert.Contains($"key '{key}'", line);
        Assert.Contains(problem, line);
    }

    /// <summary>
    /// The first text has brackets that are not closed, the second gives the key 'wave' twice. Both
    /// fail in the YAML itself, before there is a key path to name, so the message gives a line
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("layers: [{ wave: sine, pitch: 440, duration: 0.1 ")]
    [InlineData("layers:\n  - wave: sine\n    wave: square\n    pitch: 440\n    duration: 0.1")]
    public void Yaml_that_does_not_parse_is_logged_with_file_and_line(string yaml)
    {
        var (loader, log, sink) = NewLoader();

        Assert.Null(loader.Parse("Broken", yaml, Source));

        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(Source, sink.Lines[0].Message);
        Assert.Contains("line", sink.Lines[0].Message);
    }

    [Fact]
    public void Unreadable_file_is_logged_not_thrown()
    {
        var (loader, log, sink) = NewLoader();
        var path = Path.Combine(Path.GetTempPath(), $"no-such-{Guid.NewGuid():N}", "Gone.yaml");

        Assert.Null(loader.LoadFile(path));

        Assert.Equal(1, log.ErrorCount);
        Assert.Contains(path, sink.Lines[0].Message);
    }

    [Fact]
    public void Notes_are_placed_on_beats_with_chords_rests_and_bar_lines()
    {
        var (loader, log, _) = NewLoader();

        // A4 takes beats 0 to 0.5 and the rest moves on to 1.0. The bar line takes no time, the
        // chord holds from 1.0 to 3.0, and the last rest fills the fourth beat. The total is
        // exactly the loop of 4, which is allowed.
        var recipe = loader.Parse("Tune", Tune + "A4:0.5 r:0.5 | C4+E4+G4:2 | r", Source);

        Assert.Equal(0, log.ErrorCount);
        var notes = recipe!.Music!.Tracks[0].Notes;
        // Rests move the position on but leave no entry, and a chord is one note with several
        // frequencies.
        Assert.Equal(2, notes.Count);
        Assert.Equal((0.0, 0.5), (notes[0].StartBeat, notes[0].Beats));
        Assert.Equal(440, notes[0].Frequencies[0], 6);
        Assert.Equal((1.0, 2.0), (notes[1].StartBeat, notes[1].Beats));
        Assert.Equal(new[] { 261.6256, 329.6276, 391.9954 }, notes[1].Frequencies.Select(f => Math.Round(f, 4)));
    }

    // Sweeps are named as the easing curves are everywhere else in the content.
    [Theory]
    [InlineData("Linear", SweepCurve.Linear)]
    [InlineData("Exponential", SweepCurve.Exponential)]
    [InlineData("InQuad", SweepCurve.InQuad)]
    [InlineData("OutQuad", SweepCurve.OutQuad)]
    public void Sweep_takes_the_easing_names(string name, SweepCurve expected)
    {
        var (loader, log, _) = NewLoader();
        var recipe = loader.Parse("Swoop", $"layers: [{{ wave: sine, pitch: 440, pitchTo: 880, sweep: {name}, duration: 0.1 }}]", Source);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(expected, recipe!.Layers[0].Sweep);
    }

    /// <summary>
    /// A default release is shortened to fit a layer of 0.02 s. A release written in the recipe
    /// gets no such help: 0.2 in a layer of 0.1 s is refused, as the malformed cases show.
    /// </summary>
    [Fact]
    public void Release_defaults_to_the_duration_when_the_layer_is_shorter_than_the_default()
    {
        var (loader, log, _) = NewLoader();

        var recipe = loader.Parse("Tick", "layers: [{ wave: sine, pitch: 2000, duration: 0.02 }]", Source);

        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(0.02, recipe!.Layers[0].Release);
    }

    /// <summary>
    /// Pitches are counted in semitones from A4 = 440 Hz. C4 is nine below, so 440 x 2^(-9/12) =
    /// 261.6256. The octave number belongs to the letter before the sharp or flat is applied, so
    /// B#3 sounds as C4, and Cb4 is the B just below C4.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("a4", 440.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("C#4", 277.1826)]
    [InlineData("Db4", 277.1826)]
    [InlineData("Bb3", 233.0819)]
    [InlineData("B#3", 261.6256)]
    [InlineData("Cb4", 246.9417)]
    [InlineData("C0", 16.3516)]
    [InlineData("C8", 4186.0090)]
    public void Note_names_give_equal_tempered_pitches(string name, double hz)
    {
        Assert.True(NoteName.TryParse(name, out var frequency));
        Assert.Equal(hz, frequency, 3);
    }

    /// <summary>
    /// C8 is accepted above, but C9 is out of range. The 'r' that means a rest in a notes line is
    /// no note name here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("H4")]
    [InlineData("C9")]
    [InlineData("C-1")]
    [InlineData("C##4")]
    [InlineData("C44")]
    [InlineData("r")]
    public void Malformed_note_names_are_rejected(string name)
    {
        Assert.False(NoteName.TryParse(name, out _));
    }

    /// <summary>
    /// The cases come from HostileYaml. The reason must appear in the message, along with a line
    /// number that starts from 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileYaml.Cases), MemberType = typeof(HostileYaml))]
    public void Hostile_yaml_costs_only_this_sound_with_a_line_naming_file_line_and_reason(string name, string yaml, string reason)
    {
        var (loader, log, sink) = NewLoader();

        Assert.Null(loader.Parse("Broken", yaml, Source));

        Assert.Equal(1, log.ErrorCount);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains(Source, line);
        Assert.Matches(@"line [1-9]\d*, column \d+", line);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{name}: {line}");
    }

    /// <summary>
    /// The cost in voice-seconds is count x duration x repeat. Invariant formatting keeps the
    /// decimal point a point, since a comma would break the YAML flow mapping.
    /// </summary>
    private static string Layers(int count, double duration, int repeat = 1, double every = 1) =>
        "layers:\n" + string.Concat(Enumerable.Repeat(FormattableString.Invariant(
            $"  - {{ wave: sine, pitch: 440, duration: {duration}, repeat: {repeat}, every: {every} }}\n"), count));

    /// <summary>
    /// The defaults give 60 beats at tempo 120, which is 30 s, the longest loop allowed, so a case
    /// built with them is not refused for its length.
    /// </summary>
    private static string TuneOf(int tracks, string notes, int tempo = 120, int loop = 60) =>
        $"tempo: {tempo}\nloop: {loop}\ntracks:\n" + string.Concat(Enumerable.Repeat(
            $"  - instrument: {{ wave: sine, release: 0 }}\n    notes: {notes}\n", tracks));

    /// <summary>
    /// A null problem means the recipe must load. Ten layers of 30 s make exactly 300
    /// voice-seconds, which still passes, while eleven make 330. Six layers of 0.6 s repeated 100
    /// times make 360. The long chords use 16 tracks, right at the track cap, so that the
    /// voice-seconds are what refuses them. The last tune has 4 tracks x 15 chords x 2 tones x 2 s
    /// = 240, within the cap.
    /// </summary>
    public static TheoryData<string, string, string?> Caps => new()
    {
        { "layers at the cap", Layers(SoundRecipeLoader.MaxLayers, 0.01), null },
        { "layers past the cap", Layers(SoundRecipeLoader.MaxLayers + 1, 0.01), "65 layers are more than the cap of 64" },
        // 3,000 layers of 30 s once took half a minute to render at start-up.
        { "thousands of long layers", Layers(3000, 30), "more than the cap" },
        { "voice-seconds at the cap", Layers(10, 30), null },
        { "voice-seconds past the cap", Layers(11, 30), "330 voice-seconds, past the cap of 300" },
        { "repeats count as voices", Layers(6, 0.6, repeat: 100, every: 0.1), "360 voice-seconds" },
        { "tracks past the cap", TuneOf(SoundRecipeLoader.MaxTracks + 1, "C4"), "17 tracks are more than the cap of 16" },
        // Chords sound one voice per tone: 16 tracks of 30 s of four-tone chords is 1,920 voice-seconds.
        { "a tune of long chords", TuneOf(16, string.Join(" ", Enumerable.Repeat("C4+E4+G4+C5:4", 15))), "voice-seconds, past the cap" },
        { "a tune within the caps", TuneOf(4, string.Join(" ", Enumerable.Repeat("C4+E4:4", 15))), null },
    };

    [Theory]
    [MemberData(nameof(Caps))]
    public void Recipes_past_a_cap_are_refused_with_a_clear_line(string name, string yaml, string? problem)
    {
        var (loader, log, sink) = NewLoader();

        var recipe = loader.Parse("Big", yaml, Source);

        if (problem is null)
        {
            // The log lines go into the failure message, so a recipe refused by mistake shows the
            // reason given for it.
            Assert.True(recipe is not null, $"{name}: {string.Join("\n", sink.Lines)}");
            return;
        }
        Assert.Null(recipe);
        Assert.Equal(1, log.ErrorCount);
        Assert.True(sink.Lines[0].Message.Contains(problem, StringComparison.Ordinal), $"{name}: {sink.Lines[0].Message}");
    }

    [Fact]
    public void A_recipe_file_past_the_size_cap_is_refused_unread()
    {
        var (loader, log, sink) = NewLoader();
        var path = Path.Combine(Path.GetTempPath(), $"big-{Guid.NewGuid():N}.yaml");
        // The long first line is a YAML comment and the recipe after it is valid, so the size is
        // the one thing wrong with this file. The comment alone already takes it past the cap.
        File.WriteAllText(path, "# " + new string('x', SoundRecipeLoader.MaxFileBytes) + "\nlayers: [{ wave: sine, pitch: 440, duration: 0.1 }]\n");
        try
        {
            Assert.Null(loader.LoadFile(path));
            Assert.Equal(1, log.ErrorCount);
            Assert.Contains($"larger than {SoundRecipeLoader.MaxFileBytes} bytes", sink.Lines[0].Message);
        }
        finally { File.Delete(path); }
    }
}
