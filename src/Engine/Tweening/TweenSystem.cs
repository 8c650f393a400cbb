using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tweening;

/// <summary>Runs the tweens of one runtime; each tween is owned by an object and dies with it.</summary>
public sealed class TweenSystem
{
    private readonly Runtime _runtime;

    internal TweenSystem(Runtime runtime) => _runtime = runtime;

    internal void Advance(float deltaTime) { }
}
