namespace SmileClinic.Engine.Core;

/// <summary>
/// Delivers one callback to the live behaviours of an object (trigger overlaps, pointer
/// events). A fault in one behaviour is reported and the others still hear the callback.
/// </summary>
public static class BehaviourCalls
{
    /// <summary>
    /// Calls <paramref name="call"/> on each active, enabled behaviour of <paramref name="obj"/>
    /// that is a <typeparamref name="T"/>. Components added by a callback join from the next delivery.
    /// </summary>
    public static void Send<T, TArg>(FaultReporter faults, SceneObject obj, string callbackName, TArg argument, Action<T, TArg> call)
        where T : class
    {
        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b || b is not T receiver) continue;
            try { call(receiver, argument); }
            catch (Exception e) { faults.Report(b, callbackName, e); }
        }
    }
}
