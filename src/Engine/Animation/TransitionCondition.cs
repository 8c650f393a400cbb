namespace SmileClinic.Engine.Animation;

/// <summary>Holds while the named bool parameter has this value.</summary>
public readonly record struct TransitionCondition(string Parameter, bool Value);
