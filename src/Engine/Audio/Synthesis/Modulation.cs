namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// A slow sine wobble. For vibrato the depth is in semitones, for tremolo it is the
/// share of the volume (0..1) that the wobble takes away at its lowest.
/// </summary>
public sealed record Modulation(double Rate, double Depth);
