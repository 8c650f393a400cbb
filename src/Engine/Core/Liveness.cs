using System.Diagnostics.CodeAnalysis;

namespace SmileClinic.Engine.Core;

/// <summary>
/// The one liveness test for a held handle. A destroyed object compares equal to null, but
/// <c>?.</c>, <c>??</c> and <c>is null</c> do not use that comparison: <c>animator?.Play()</c>
/// calls into a destroyed animator. Where a reference may outlive its object, write
/// <c>if (animator.IsAlive()) animator.Play(...)</c>; after the test the compiler knows the
/// handle is not null, so no <c>!</c> is needed.
/// </summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
