using System.Numerics;

namespace SmileClinic.Game.Tools;

/// <summary>
/// How a tool moves itself onto its goal once dropped near it: a step of at most a fixed
/// length every <see cref="StepSeconds"/>, until it is within <see cref="ArriveDistance"/> of
/// the goal in the screen plane (the same number, in whichever units the tool moves in).
/// </summary>
public static class ToolApproach
{
    public const float ArriveDistance = 10f;

    public const float StepSeconds = 0.02f;

    /// <summary>The longest step of a tool that moves in its parent's units.</summary>
    public const float LocalStepUnits = 1600f;

    public static bool Arrived(Vector3 here, Vector3 goal) =>
        Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(goal.X, goal.Y)) <= ArriveDistance;
}
