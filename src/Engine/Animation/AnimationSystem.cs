using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>Advances every active animation controller once per frame.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime _runtime;

    internal AnimationSystem(Runtime runtime) => _runtime = runtime;

    internal void Advance(float deltaTime) { }
}
