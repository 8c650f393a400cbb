/*
 * Turns the YAML text of one sound into a SoundRecipe, or into one logged error and null. LoadFile
 * reads the text and hands it to Parse, which loads the YAML and calls ReadRoot; from there the
 * readers descend through layers or tracks to single values. Each reader is given the key path of
 * its node, so the RecipeFormatException it throws at the first mistake says where that mistake
 * is, and Parse turns the exception into the log line. The readers are static and share no state,
 * so a result depends only on the nodes passed in. Limits are checked here, before the Synthesizer
 * allocates or renders anything.
 */
using System.Globalization;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Files;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Reads sound recipes (YAML, one sound per file, the sound named after the file).
/// Every key is checked: an unknown key, a value of the wrong kind or out of range is
/// logged as one error naming the file and the key path ("layers[1].wave"), and the
/// sound is skipped. Nothing is thrown to the caller.
///
/// Synthesis time and memory grow with what a recipe asks for, so a recipe is capped:
/// its file size, its clip length, its layers, tracks and notes, and its voice-seconds
/// (every layer, repeat, note and chord tone counted for as long as it sounds). The game's
/// own recipes stay far below every cap; a recipe past one is refused like any mistake.
/// </summary>
public sealed class SoundRecipeLoader
{
    private const double DefaultAttack = 0.005;
    /// <summary>
    /// Seconds. A layer shorter than this gets its own duration as the default instead; an
    /// instrument takes the value as it is.
    /// </summary>
    private const double DefaultRelease = 0.05;
    /// <summary>
    /// Seconds. Bounds a tune's loop and a layer's end, and also serves as the upper limit of most
    /// single time keys.
    /// </summary>
    public const double MaxSeconds = 30;
    /// <summary>
    /// Applied by LoadFile only; text given straight to Parse is not measured against it.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxLayers = 64;
    public const int MaxTracks = 16;
    /// <summary>
    /// Counted over all tracks of a tune. A chord is one note here and rests are not counted; the
    /// voice-second cap is what weighs chord tones.
    /// </summary>
    public const int MaxNotes = 4096;
    /// <summary>The game's busiest tune sounds about 140 voice-seconds; a sound effect a few.</summary>
    public const double MaxVoiceSeconds = 300;

    /// <summary>
    /// Holds the keys of both kinds of recipe, so passing this list does not prove that a key fits
    /// the kind at hand; ReadRoot sorts that out.
    /// </summary>
    private static readonly string[] RootKeys = { "peak", "seed", "layers", "tempo", "loop", "tracks" };
    private static readonly string[] LayerKeys =
    {
        "wave", "pitch", "pitchTo", "sweep", "attack", "decay", "sustain", "release", "duration",
        "volume", "vibrato", "tremolo", "lowpass", "lowpassTo", "start", "repeat", "every",
    };
    /// <summary>
    /// An instrument has no pitch, duration, start or repeat, since its notes supply pitch and
    /// timing. 'lowpassTo' is listed so that ReadTrack can refuse it with a reason instead of
    /// "unknown key".
    /// </summary>
    private static readonly string[] InstrumentKeys =
    {
        "wave", "attack", "decay", "sustain", "release", "volume", "vibrato", "tremolo", "lowpass", "lowpassTo",
    };
    private static readonly string[] TrackKeys = { "name", "instrument", "notes" };
    private static readonly string[] ModulationKeys = { "rate", "depth" };

    private readonly Log _log;

    public SoundRecipeLoader(Log log) => _log = log;

    /// <summary>
    /// The sound's name is the file name without folder or extension, while the full path is kept
    /// for the log. Returns null once the failure has been logged.
    /// </summary>
    public SoundRecipe? LoadFile(string path)
    {
        if (!SafeYaml.TryReadFile(path, out var text, out var reason, MaxFileBytes))
        {
            _log.Error($"Sound recipe '{path}': cannot be read ({reason}); sound skipped.");
            return null;
        }
        return Parse(Path.GetFileNameWithoutExtension(path), text, path);
    }

    /// <summary>
    /// The source is used in log messages only and need not be a real path. A null result means
    /// that an error has been logged.
    /// </summary>
    public SoundRecipe? Parse(string name, string yaml, string source)
    {
        try
        {
            if (!SafeYaml.TryLoad(yaml, out var documents, out var problem))
            {
                _log.Error($"Sound recipe '{source}' (line {problem.Line}, column {problem.Column}): {problem.Reason}; sound '{name}' skipped.");
                return null;
            }
            // Covers empty text, which yields no document, as well as a list or single value at
            // the top. Only the first document is read.
            if (documents.Count == 0 || documents[0].RootNode is not YamlMappingNode root)
                throw new RecipeFormatException("(file)", "the file must be a mapping of keys such as 'layers' or 'tracks'");
            return ReadRoot(name, root);
        }
        catch (RecipeFormatException e)
        {
            // The single place where reader failures become log entries. A reader that reports a
            // mistake with another exception type would get past this catch.
            _log.Error($"Sound recipe '{source}': key '{e.Key}': {e.Message}; sound '{name}' skipped.");
        }
        return null;
    }

    private static SoundRecipe ReadRoot(string name, YamlMappingNode root)
    {
        // The empty path marks the top level, so Join yields "peak" rather than ".peak".
        var keys = Keys(root, "", RootKeys);
        var peak = Number(keys, "peak", "", SoundRecipe.DefaultPeak, min: 0.01, max: 1);
        // Parsed as an int from 0 up, so the cast to uint cannot wrap; the largest seed a recipe
        // can ask for is int.MaxValue.
        var seed = keys.TryGetValue("seed", out var seedNode) ? (uint)Integer(seedNode, "seed", 0, int.MaxValue) : 1u;
        var hasLayers = keys.ContainsKey("layers");
        var hasTracks = keys.ContainsKey("tracks");
        // Equal flags mean both keys are present or both are absent, so one comparison catches the
        // two cases. Below this point exactly one of them exists and can be indexed directly.
        if (hasLayers == hasTracks)
            throw new RecipeFormatException("(file)", "a recipe has either 'layers' (a sound) or 'tracks' (a tune), not both or neither");

        if (hasLayers)
        {
            // Both keys are in RootKeys and so passed the key check; without this loop they would
            // be silently ignored in a sound made of layers.
            foreach (var musicKey in new[] { "tempo", "loop" })
                if (keys.ContainsKey(musicKey))
                    throw new RecipeFormatException(musicKey, "only a tune with 'tracks' has a tempo or loop");
            // Listed first so that the count is checked before any layer is parsed.
            var layerNodes = Sequence(keys["layers"], "layers").ToList();
            if (layerNodes.Count > MaxLayers)
                throw new RecipeFormatException("layers", $"{layerNodes.Count} layers are more than the cap of {MaxLayers}");
            var layers = layerNodes.Select((node, i) => ReadLayer(node, $"layers[{i}]")).ToList();
            // Overlap does not matter: each repeat costs its full duration. Three layers of 2 s
            // repeated 50 times come to exactly 300 and pass; one more repeat is refused.
            var voiceSeconds = layers.Sum(l => l.Repeat * l.Duration);
            if (voiceSeconds > MaxVoiceSeconds)
                throw new RecipeFormatException("layers", $"the layers sound {Format(voiceSeconds)} voice-seconds, past the cap of {Format(MaxVoiceSeconds)}");
            return new SoundRecipe { Name = name, Peak = peak, Seed = seed, Layers = layers };
        }

        // No fallback is given, so a tune must state both tempo and loop.
        var tempo = Number(keys, "tempo", "", null, min: 30, max: 300);
        var loop = Number(keys, "loop", "", null, min: 1, max: 1024);
        // Beats times 60 over beats per minute gives seconds: 60 beats at 120 bpm last 30 s and
        // pass, 64 beats last 32 s and are refused.
        if (loop * 60 / tempo > MaxSeconds)
            throw new RecipeFormatException("loop", $"a loop of {Format(loop)} beats at {Format(tempo)} bpm is longer than {MaxSeconds} s");
        var trackNodes = Sequence(keys["tracks"], "tracks").ToList();
        if (trackNodes.Count > MaxTracks)
            throw new RecipeFormatException("tracks", $"{trackNodes.Count} tracks are more than the cap of {MaxTracks}");
        var tracks = trackNodes.Select((node, i) => ReadTrack(node, $"tracks[{i}]", loop)).ToList();
        var notes = tracks.Sum(t => t.Notes.Count);
        if (notes > MaxNotes)
            throw new RecipeFormatException("tracks", $"{notes} notes are more than the cap of {MaxNotes}");
        var beat = 60 / tempo;
        // Mirrors how the Synthesizer renders a tune: each tone lasts its beats plus the
        // instrument's release. A hit has no frequencies but still sounds one voice, hence the
        // Math.Max. At 120 bpm with a release of 0.05 s, C4+E4+G4:2 costs 3 * (2 * 0.5 + 0.05) =
        // 3.15. Keep the two in step if note lengths change.
        var tuneVoiceSeconds = tracks.Sum(t => t.Notes.Sum(n => Math.Max(1, n.Frequencies.Count) * (n.Beats * beat + t.Instrument.Release)));
        if (tuneVoiceSeconds > MaxVoiceSeconds)
            throw new RecipeFormatException("tracks", $"the tracks sound {Format(tuneVoiceSeconds)} voice-seconds, past the cap of {Format(MaxVoiceSeconds)}");
        return new SoundRecipe { Name = name, Peak = peak, Seed = seed, Music = new MusicSequence(tempo, loop, tracks) };
    }

    /// <summary>
    /// Takes the shared voice settings from ReadVoice, then adds what only a one-off layer has:
    /// pitch, timing and repeats.
    /// </summary>
    private static LayerRecipe ReadLayer(YamlNode node, string path)
    {
        var keys = Keys(node, path, LayerKeys);
        var layer = ReadVoice(keys, path);
        var duration = Number(keys, "duration", path, null, min: 0.001, max: MaxSeconds);
        // The default shrinks with the duration, so a 0.02 s layer that names no release gets 0.02
        // and passes the check below. Only a release written in the recipe can fail it.
        var release = Number(keys, "release", path, Math.Min(DefaultRelease, duration), min: 0, max: MaxSeconds);
        if (release > duration)
            throw new RecipeFormatException(Join(path, "release"), $"release {Format(release)} s is longer than the duration {Format(duration)} s");

        // Noise keeps both at 0; the Synthesizer does not read a pitch for that waveform.
        double pitch = 0, pitchTo = 0;
        if (layer.Wave == Waveform.Noise)
        {
            foreach (var pitchKey in new[] { "pitch", "pitchTo" })
                if (keys.ContainsKey(pitchKey))
                    throw new RecipeFormatException(Join(path, pitchKey), "noise has no pitch; shape it with 'lowpass' instead");
        }
        else
        {
            if (!keys.TryGetValue("pitch", out var pitchNode))
                throw new RecipeFormatException(Join(path, "pitch"), $"a {Lower(layer.Wave)} layer needs a pitch (Hz or a note name like A4)");
            pitch = Pitch(pitchNode, Join(path, "pitch"));
            // Without 'pitchTo' both ends are equal, which the Synthesizer takes as a steady pitch
            // and skips the sweep.
            pitchTo = keys.TryGetValue("pitchTo", out var toNode) ? Pitch(toNode, Join(path, "pitchTo")) : pitch;
        }

        var repeat = keys.TryGetValue("repeat", out var repeatNode) ? Integer(repeatNode, Join(path, "repeat"), 1, 100) : 1;
        var every = Number(keys, "every", path, 0, min: 0, max: MaxSeconds);
        // With a spacing of 0 the repeats would all start at the same moment. A layer played once
        // may leave 'every' out.
        if (repeat > 1 && every <= 0)
            throw new RecipeFormatException(Join(path, "every"), $"a layer repeated {repeat} times needs 'every' (seconds between starts) above 0");

        var result = layer with
        {
            Pitch = pitch,
            PitchTo = pitchTo,
            Sweep = Sweep(keys, path),
            Duration = duration,
            Release = release,
            Start = Number(keys, "start", path, 0, min: 0, max: MaxSeconds),
            Repeat = repeat,
            Every = every,
        };
        // Each time key is limited on its own, but together they can still run too long.
        // SoundRecipe.Length is the largest End among the layers, so this check bounds the clip
        // and the buffer rendered for it.
        if (result.End > MaxSeconds)
            throw new RecipeFormatException(path, $"the layer ends at {Format(result.End)} s, past the {MaxSeconds} s limit");
        return result;
    }

    /// <summary>
    /// Builds one track from its instrument and note text. The loop length is passed in because the
    /// notes have to fit inside it.
    /// </summary>
    private static MusicTrack ReadTrack(YamlNode node, string path, double loopBeats)
    {
        var keys = Keys(node, path, TrackKeys);
        // An unnamed track is called by its path, such as "tracks[0]", which also appears in the
        // error about running past the loop.
        var name = keys.TryGetValue("name", out var nameNode) ? Scalar(nameNode, Join(path, "name")) : path;
        if (!keys.TryGetValue("instrument", out var instrumentNode))
            throw new RecipeFormatException(Join(path, "instrument"), "a track needs an instrument");
        var instrumentPath = Join(path, "instrument");
        var instrumentKeys = Keys(instrumentNode, instrumentPath, InstrumentKeys);
        // ReadVoice leaves the release unset. Here it is a tail added after every note's beats, so
        // there is no duration to compare it with and it has a limit of its own.
        var instrument = ReadVoice(instrumentKeys, instrumentPath) with
        {
            Release = Number(instrumentKeys, "release", instrumentPath, DefaultRelease, min: 0, max: 4),
        };
        if (instrument.LowpassTo is not null)
            throw new RecipeFormatException(Join(instrumentPath, "lowpassTo"), "an instrument's filter does not sweep; use 'lowpass' alone");

        if (!keys.TryGetValue("notes", out var notesNode))
            throw new RecipeFormatException(Join(path, "notes"), "a track needs notes");
        var notesPath = Join(path, "notes");
        // The instrument is read first because its waveform decides which tokens are valid: hits
        // for noise, note names for the rest.
        var notes = ReadNotes(Scalar(notesNode, notesPath), notesPath, instrument.Wave == Waveform.Noise, out var end);
        // The end includes trailing rests. The small tolerance absorbs rounding in the summed
        // beats, as when 0.1 + 0.2 comes out slightly above 0.3. A track shorter than the loop is
        // accepted.
        if (end > loopBeats + 1e-9)
            throw new RecipeFormatException(Join(path, "notes"), $"track '{name}' runs {Format(end)} beats, past the loop of {Format(loopBeats)} beats");
        return new MusicTrack(name, instrument, notes);
    }

    // Wave, envelope shape and modulation: the part a one-off layer and an instrument share.
    private static LayerRecipe ReadVoice(Dictionary<string, YamlNode> keys, string path)
    {
        // Checked before the Enum call, which would otherwise fall back to sine for a missing key.
        if (!keys.ContainsKey("wave"))
            throw new RecipeFormatException(Join(path, "wave"), "missing; use sine, square, triangle, saw or noise");
        var wave = Enum<Waveform>(keys, "wave", path, Waveform.Sine);
        // Number treats a null fallback as "required", so presence is tested first. A null cutoff
        // means the Synthesizer runs no filter.
        double? lowpass = keys.ContainsKey("lowpass") ? Number(keys, "lowpass", path, null, min: 20, max: 20000) : null;
        double? lowpassTo = keys.ContainsKey("lowpassTo") ? Number(keys, "lowpassTo", path, null, min: 20, max: 20000) : null;
        if (lowpassTo is not null && lowpass is null)
            throw new RecipeFormatException(Join(path, "lowpassTo"), "needs 'lowpass' as the starting cutoff");
        // Release, pitch and timing are left for the callers to fill in using 'with'. Vibrato
        // depth is in semitones, so 12 swings an octave each way; tremolo depth is a share of the
        // volume, so 1 dips to silence.
        return new LayerRecipe
        {
            Wave = wave,
            Attack = Number(keys, "attack", path, DefaultAttack, min: 0, max: MaxSeconds),
            Decay = Number(keys, "decay", path, 0, min: 0, max: MaxSeconds),
            Sustain = Number(keys, "sustain", path, 1, min: 0, max: 1),
            Volume = Number(keys, "volume", path, 1, min: 0, max: 1),
            Vibrato = ReadModulation(keys, "vibrato", path, maxDepth: 12),
            Tremolo = ReadModulation(keys, "tremolo", path, maxDepth: 1),
            Lowpass = lowpass,
            LowpassTo = lowpassTo,
        };
    }

    /// <summary>
    /// Absent means no modulation, but once the key is there both rate and depth must be given. The
    /// rate stays above 0 because the Synthesizer divides by it for tremolo.
    /// </summary>
    private static Modulation? ReadModulation(Dictionary<string, YamlNode> parent, string key, string path, double maxDepth)
    {
        if (!parent.TryGetValue(key, out var node)) return null;
        var modPath = Join(path, key);
        var keys = Keys(node, modPath, ModulationKeys);
        return new Modulation(
            Number(keys, "rate", modPath, null, min: 0.1, max: 60),
            Number(keys, "depth", modPath, null, min: 0, max: maxDepth));
    }

    // Notes read as "C4:1 E4:0.5 C4+E4+G4:2 r:1"; the beat count defaults to 1, 'r' rests,
    // 'x' is a hit of a noise instrument, and '|' bar lines are only for the reader.
    private static List<NoteEvent> ReadNotes(string text, string path, bool noise, out double totalBeats)
    {
        // The running total is the start beat of the next token, so it is advanced after the note
        // is added. "C4:1 r:1 E4:0.5" puts C4 at beat 0 and E4 at beat 2, and ends at 2.5.
        var notes = new List<NoteEvent>();
        totalBeats = 0;
        // A null separator splits on any white space, so notes may span several lines.
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // A bar line counts only when it stands alone between spaces; it takes no time and is
            // not checked against any bar length.
            if (token == "|") continue;
            var (frequencies, beats, isRest) = ParseToken(token, path, noise);
            // A rest adds no event but still moves the total on.
            if (!isRest) notes.Add(new NoteEvent(totalBeats, beats, frequencies));
            totalBeats += beats;
        }
        // Text made up only of rests and bar lines also ends here.
        if (notes.Count == 0)
            throw new RecipeFormatException(path, "a track needs at least one note or hit");
        return notes;
    }

    /// <summary>
    /// Splits a token into pitch and beat count. Hits and rests both return an empty frequency
    /// list, so callers must use IsRest to tell them apart.
    /// </summary>
    private static (IReadOnlyList<double> Frequencies, double Beats, bool IsRest) ParseToken(string token, string path, bool noise)
    {
        var colon = token.IndexOf(':');
        var pitchPart = colon < 0 ? token : token[..colon];
        var beats = 1.0;
        // The text after the colon is parsed only if there is a colon; otherwise the count stays
        // at 1. "C4:" fails, as nothing follows the colon.
        if (colon >= 0 && (!double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0 || beats > 64))
            throw new RecipeFormatException(path, $"'{token}': the beat count after ':' must be a number above 0 and at most 64");

        // Tested before the instrument's kind, since noise and pitched instruments can both rest.
        if (pitchPart == "r") return (Array.Empty<double>(), beats, true);
        if (pitchPart == "x")
        {
            if (!noise) throw new RecipeFormatException(path, $"'{token}': 'x' is a drum hit and needs a noise instrument");
            return (Array.Empty<double>(), beats, false);
        }
        if (noise)
            throw new RecipeFormatException(path, $"'{token}': a noise instrument plays hits ('x') and rests ('r'), not notes");

        var frequencies = new List<double>();
        // Each part of a chord becomes one frequency, and all of them share the token's start and
        // beat count: "C4+E4+G4:2" gives three.
        foreach (var part in pitchPart.Split('+'))
        {
            if (!NoteName.TryParse(part, out var frequency))
                throw new RecipeFormatException(path, $"'{token}': '{part}' is not a note name (like C4, F#5, Bb3) or 'r'");
            frequencies.Add(frequency);
        }
        return (frequencies, beats, false);
    }

    /// <summary>
    /// Tries a note name first and a plain number second. The 20..20000 check applies to the
    /// number; a note name has already returned by then.
    /// </summary>
    private static double Pitch(YamlNode node, string path)
    {
        var text = Scalar(node, path);
        if (NoteName.TryParse(text, out var fromName)) return fromName;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var hz))
            throw new RecipeFormatException(path, $"'{text}' is neither a number of Hz nor a note name like A4");
        if (hz < 20 || hz > 20000)
            throw new RecipeFormatException(path, $"{Format(hz)} Hz is outside 20..20000");
        return hz;
    }

    /// <summary>
    /// Turns a mapping into a lookup and refuses any key outside the allowed list, so later code
    /// can treat a missing entry as "not written" rather than misspelled. A key 'wav' in the second
    /// layer is reported as "layers[1].wav".
    /// </summary>
    private static Dictionary<string, YamlNode> Keys(YamlNode node, string path, string[] allowed)
    {
        if (node is not YamlMappingNode mapping)
            throw new RecipeFormatException(path == "" ? "(file)" : path, "expected a mapping of keys");
        var keys = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (keyNode, value) in mapping.Children)
        {
            // A key that is itself a list or mapping becomes the empty string, which is in none of
            // the key lists and is therefore refused.
            var key = keyNode is YamlScalarNode { Value: { } k } ? k : "";
            if (Array.IndexOf(allowed, key) < 0)
                throw new RecipeFormatException(Join(path, key), $"unknown key (line {keyNode.Start.Line}); known keys here: {string.Join(", ", allowed)}");
            keys[key] = value;
        }
        return keys;
    }

    /// <summary>
    /// An empty list is refused as well, so a recipe read from layers has at least one.
    /// </summary>
    private static IEnumerable<YamlNode> Sequence(YamlNode node, string path)
    {
        if (node is not YamlSequenceNode { Children.Count: > 0 } sequence)
            throw new RecipeFormatException(path, "expected a list with at least one entry");
        return sequence.Children;
    }

    private static string Scalar(YamlNode node, string path) =>
        node is YamlScalarNode { Value: { } value }
            ? value
            : throw new RecipeFormatException(path, "expected a single value");

    /// <summary>
    /// Reads a number with inclusive limits. A null fallback makes the key required; a fallback
    /// that is used is returned without a range check, so callers must pass one that fits.
    /// </summary>
    private static double Number(Dictionary<string, YamlNode> keys, string key, string path, double? fallback, double min, double max)
    {
        var keyPath = Join(path, key);
        if (!keys.TryGetValue(key, out var node))
            return fallback ?? throw new RecipeFormatException(keyPath, "missing");
        var text = Scalar(node, keyPath);
        // The finite test has to come before the range check: comparisons with NaN are false, so
        // NaN would pass both limits. The invariant culture keeps "0.5" the same on every machine.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            throw new RecipeFormatException(keyPath, $"'{text}' is not a number");
        if (value < min || value > max)
            throw new RecipeFormatException(keyPath, $"{Format(value)} is outside {Format(min)}..{Format(max)}");
        return value;
    }

    /// <summary>
    /// Digits with an optional sign are accepted, so "2.0" is refused even though its value is
    /// whole. Both limits are inclusive.
    /// </summary>
    private static int Integer(YamlNode node, string path, int min, int max)
    {
        var text = Scalar(node, path);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new RecipeFormatException(path, $"'{text}' is not a whole number");
        if (value < min || value > max)
            throw new RecipeFormatException(path, $"{value} is outside {min}..{max}");
        return value;
    }

    /// <summary>
    /// Compares spellings instead of calling a parser, so numeric text such as "1" or a capitalised
    /// "Noise" is not accepted. System.Enum is written out because plain Enum would name this
    /// method here.
    /// </summary>
    private static T Enum<T>(Dictionary<string, YamlNode> keys, string key, string path, T fallback) where T : struct, Enum
    {
        if (!keys.TryGetValue(key, out var node)) return fallback;
        var keyPath = Join(path, key);
        var text = Scalar(node, keyPath);
        foreach (var value in System.Enum.GetValues<T>())
            if (string.Equals(Lower(value), text, StringComparison.Ordinal))
                return value;
        var names = string.Join(", ", System.Enum.GetValues<T>().Select(v => Lower(v)));
        throw new RecipeFormatException(keyPath, $"unknown {key} '{text}' (use {names})");
    }

    // Easing names are spelled in recipes as in animations and tweens: "OutQuad".
    private static SweepCurve Sweep(Dictionary<string, YamlNode> keys, string path)
    {
        // A missing key gives an even sweep. Names are matched with their capitals, unlike the
        // values read by Enum: "OutQuad" is accepted, "outQuad" is not.
        if (!keys.TryGetValue("sweep", out var node)) return SweepCurve.Linear;
        var keyPath = Join(path, "sweep");
        var text = Scalar(node, keyPath);
        foreach (var value in System.Enum.GetValues<SweepCurve>())
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal)) return value;
        throw new RecipeFormatException(keyPath, $"unknown sweep '{text}' (use {string.Join(", ", System.Enum.GetNames<SweepCurve>())})");
    }

    // Other enum members are written in files the way the game writes keys: "noise", "square".
    private static string Lower<T>(T value) where T : struct, Enum
    {
        // Only the first letter changes, so any capital inside a longer member name would stay.
        var name = value.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// "layers[1]" and "wave" give "layers[1].wave"; at the top level the key stands alone.
    /// </summary>
    private static string Join(string path, string key) => path == "" ? key : $"{path}.{key}";

    // Short either way: "0.005", "20000", "1e+308" rather than three hundred digits.
    private static string Format(double value) =>
        value.ToString(Math.Abs(value) >= 1e6 ? "0.###e+0" : "0.####", CultureInfo.InvariantCulture);
}
