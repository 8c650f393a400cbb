namespace SmileClinic.Engine.Animation;

/// <summary>
/// A call by method name at a time of a clip, made on every behaviour of the animated
/// object that has the method. The argument is an int, float, string, bool or nothing.
/// </summary>
public sealed record AnimationEvent(float Time, string MethodName, object? Argument = null);
