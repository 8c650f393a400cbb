using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// One key of a curve. Number properties use <see cref="Value"/>; on and off keys
/// ("active", "enabled") store 1 or 0; sprite keys carry the art name in <see cref="Text"/>.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, Ease Easing = Ease.Linear, string? Text = null)
{
    public static Keyframe Flag(float time, bool on) => new(time, on ? 1f : 0f, Ease.Step);
    public static Keyframe Sprite(float time, string? artName) => new(time, 0f, Ease.Step, artName);
}
