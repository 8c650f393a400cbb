using System.Reflection;

namespace SmileClinic.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Calls the named method (public or not, no parameter or one) on every behaviour of this
    /// object that has one, the way button bindings and animation events reach game code.
    /// A missing receiver is logged as an error and an exception inside a receiver is a fault;
    /// both name this object's path and the method. Returns how many behaviours were called.
    /// </summary>
    public int SendMessage(string method, object? argument = null)
    {
        var runtime = Runtime;
        var called = 0;
        var found = false;
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour b || b.IsDestroyed) continue;
            var type = b.GetType();
            if (MethodCache.Find(type, method).Length == 0) continue;
            found = true;
            var target = MethodCache.Pick(type, method, argument, out var args);
            if (target is null) continue;
            called++;
            try { target.Invoke(b, args); }
            catch (TargetInvocationException e)
            {
                if (runtime is null) throw;
                runtime.Faults.Report(b, method, e.InnerException ?? e);
            }
        }
        if (called == 0)
        {
            var why = found ? $"no overload of '{method}' takes the argument '{argument}'" : $"no behaviour has a method '{method}'";
            runtime?.Log.Error($"SendMessage to '{Path}': {why}");
        }
        return called;
    }
}
