namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// A line of the tune. The instrument is a layer without pitch or duration: each note
/// supplies those, and the instrument's release rings on after the note's beats.
/// </summary>
public sealed record MusicTrack(string Name, LayerRecipe Instrument, IReadOnlyList<NoteEvent> Notes);
