namespace SmileClinic.Engine.Animation;

/// <summary>
/// Moves to <see cref="To"/> when every condition holds and, if <see cref="ExitTime"/> is set,
/// the current state's normalised time has reached it. <see cref="From"/> null means any state
/// (a transition from any state never restarts the state it leads to). The switch is
/// immediate: the new state starts at its beginning with no cross-fade.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, IReadOnlyList<TransitionCondition>? conditions = null, float? exitTime = null)
    {
        From = from;
        To = to;
        Conditions = conditions ?? Array.Empty<TransitionCondition>();
        ExitTime = exitTime;
        if (Conditions.Count == 0 && exitTime is null)
            throw new ArgumentException($"the transition to '{to}' needs a condition or an exit time");
    }

    public string? From { get; }
    public string To { get; }
    public IReadOnlyList<TransitionCondition> Conditions { get; }
    public float? ExitTime { get; }
}
