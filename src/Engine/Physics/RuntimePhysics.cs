using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Physics;

/// <summary>Reaches this runtime's trigger areas as <c>runtime.Physics</c>.</summary>
public static class RuntimePhysics
{
    extension(Runtime runtime)
    {
        public Physics2D Physics => runtime.Systems.Get<Physics2D>();
    }
}
