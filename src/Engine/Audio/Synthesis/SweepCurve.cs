namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// How a value travels from its start to its end over a layer. Exponential moves
/// evenly in musical pitch; the eases start (or end) slowly.
/// </summary>
public enum SweepCurve { Linear, Exponential, EaseIn, EaseOut }
