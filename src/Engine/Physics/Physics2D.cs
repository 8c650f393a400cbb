using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Physics;

/// <summary>Overlap detection between trigger areas, once per fixed step.</summary>
public sealed class Physics2D
{
    private readonly Runtime _runtime;

    internal Physics2D(Runtime runtime) => _runtime = runtime;

    internal void Step() { }

    internal void Sweep() { }
}
