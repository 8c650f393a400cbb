namespace SmileClinic.Engine.Core;

/// <summary>
/// Base of everything the game can hold a handle to and the engine can destroy.
/// A destroyed object compares equal to null, so game code written as
/// "if (tool == null) return;" is safe with stale handles. Pattern matching
/// ("is null"), "?." and "??" skip the operator: test a held handle with
/// <see cref="Liveness.IsAlive"/> instead.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }

    /// <summary>Set once the engine has run its destruction; the handle then reads as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aMissing = a is null || a.IsDestroyed;
        var bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;
    public override int GetHashCode() => InstanceId;
}
