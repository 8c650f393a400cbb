namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// One voice of a sound: a waveform with a pitch sweep, shaped by an envelope.
/// Times are in seconds, pitches in Hz. The envelope rises over Attack, falls in a
/// curve to Sustain over Decay, holds, and fades out over the last Release seconds
/// of Duration. With Repeat above 1 the layer sounds again every Every seconds.
/// </summary>
public sealed record LayerRecipe
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public double Pitch { get; init; }
    public double PitchTo { get; init; }
    public SweepCurve Sweep { get; init; } = SweepCurve.Linear;
    public double Attack { get; init; }
    public double Decay { get; init; }
    public double Sustain { get; init; } = 1;
    public double Release { get; init; }
    public double Duration { get; init; }
    public double Volume { get; init; } = 1;
    public Modulation? Vibrato { get; init; }
    public Modulation? Tremolo { get; init; }
    public double? Lowpass { get; init; }
    public double? LowpassTo { get; init; }
    public double Start { get; init; }
    public int Repeat { get; init; } = 1;
    public double Every { get; init; }

    public double End => Start + (Repeat - 1) * Every + Duration;
}
