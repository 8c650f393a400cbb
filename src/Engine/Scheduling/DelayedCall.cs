/*
 * Records one delayed call of a Behaviour's method, held as a reflected MethodInfo; only the due
 * time and the cancelled flag can change after construction.
 */
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Scheduling;

internal sealed class DelayedCall
{
    public DelayedCall(Behaviour owner, string methodName, MethodInfo method, double dueAt, float repeatSeconds)
    {
        Owner = owner;
        MethodName = methodName;
        Method = method;
        DueAt = dueAt;
        RepeatSeconds = repeatSeconds;
    }

    public Behaviour Owner { get; }
    public string MethodName { get; }
    public MethodInfo Method { get; }
    /// <summary>
    /// A double because a float near 100000 moves in steps of about 0.008, too coarse for short
    /// delays.
    /// </summary>
    public double DueAt { get; set; }
    public float RepeatSeconds { get; }
    public bool Cancelled { get; set; }
}
