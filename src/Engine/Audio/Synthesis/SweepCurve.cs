namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// How a value travels from its start to its end over a layer. Exponential moves
/// evenly in musical pitch; the others are the easing curves of the same name
/// (Mathematics.Ease), spelled the same in recipes as in animations and tweens.
/// </summary>
public enum SweepCurve { Linear, Exponential, InQuad, OutQuad }
