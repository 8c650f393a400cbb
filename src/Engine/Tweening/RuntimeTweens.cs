using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tweening;

/// <summary>Reaches this runtime's tweens as <c>runtime.Tweens</c>.</summary>
public static class RuntimeTweens
{
    extension(Runtime runtime)
    {
        public TweenSystem Tweens => runtime.Systems.Get<TweenSystem>();
    }
}
