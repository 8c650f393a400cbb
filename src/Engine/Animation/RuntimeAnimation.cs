using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>Reaches this runtime's animation controllers as <c>runtime.Animation</c>.</summary>
public static class RuntimeAnimation
{
    extension(Runtime runtime)
    {
        public AnimationSystem Animation => runtime.Systems.Get<AnimationSystem>();
    }
}
