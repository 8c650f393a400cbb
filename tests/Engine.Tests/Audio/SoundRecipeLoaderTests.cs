using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Audio;

public class SoundRecipeLoaderTests
{
    private const string Source = "fixtures/Broken.yaml";

    private static (SoundRecipeLoader Loader, Log Log, MemoryLogSink Sink) NewLoader()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (new SoundRecipeLoader(log), log, sink);
    }

    private const string Tune = "tempo: 120\nloop: 4\ntracks:\n  - name: lead\n    instrument: { wave: sine }\n    notes: ";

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
    public void Malformed_recipe_is_logged_with_file_and_key_and_skipped(string yaml, string key, string problem)
    {
        var (loader, log, sink) = NewLoader();

        var recipe = loader.Parse("Broken", yaml, Source);

        Assert.Null(recipe);
        Assert.Equal(1, log.ErrorCount);
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains(Source, line);
        Assert.Contains($"key '{key}'", line);
        Assert.Contains(problem, line);
    }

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

        var recipe = loader.Parse("Tune", Tune + "A4:0.5 r:0.5 | C4+E4+G4:2 | r", Source);

        Assert.Equal(0, log.ErrorCount);
        var notes = recipe!.Music!.Tracks[0].Notes;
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

    [Fact]
    public void Release_defaults_to_the_duration_when_the_layer_is_shorter_than_the_default()
    {
        var (loader, log, _) = NewLoader();

        var recipe = loader.Parse("Tick", "layers: [{ wave: sine, pitch: 2000, duration: 0.02 }]", Source);

        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(0.02, recipe!.Layers[0].Release);
    }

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
}
