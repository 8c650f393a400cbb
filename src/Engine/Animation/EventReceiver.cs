using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>A behaviour and the method an animation event calls on it, with its argument already converted.</summary>
internal readonly struct EventReceiver
{
    public EventReceiver(Behaviour target, MethodInfo method, object?[] arguments)
    {
        Target = target;
        Method = method;
        Arguments = arguments;
    }

    public Behaviour Target { get; }
    public MethodInfo Method { get; }
    public object?[] Arguments { get; }
}
