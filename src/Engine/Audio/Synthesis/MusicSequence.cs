/*
 * Turns beats into seconds: at Tempo 120, 16 LoopBeats last 8 seconds.
 */
namespace SmileClinic.Engine.Audio.Synthesis;

public sealed record MusicSequence(double Tempo, double LoopBeats, IReadOnlyList<MusicTrack> Tracks)
{
    public double SecondsPerBeat => 60.0 / Tempo;
    public double LoopSeconds => LoopBeats * SecondsPerBeat;
}
