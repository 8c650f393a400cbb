namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// One step of a track, in beats. No frequencies means a drum hit when the
/// instrument is noise; rests are not kept as events at all.
/// </summary>
public sealed record NoteEvent(double StartBeat, double Beats, IReadOnlyList<double> Frequencies);
