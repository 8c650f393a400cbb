namespace SmileClinic.Engine.Core;

/// <summary>
/// What behaviours and the lifecycle need from the system that runs timed sequences and
/// delayed calls: starting and stopping them for an owner, and dropping an owner's work when
/// its object goes inactive or the behaviour is destroyed.
/// </summary>
internal interface ISequenceRunner
{
    Coroutine Start(Behaviour owner, IEnumerator<Wait> routine, string? name);
    Coroutine? StartByName(Behaviour owner, string methodName, object? argument);
    void Stop(Coroutine? co);
    void StopByName(Behaviour owner, string methodName);
    void StopAll(Behaviour owner);
    void StopAllOn(SceneObject obj);
    void Invoke(Behaviour owner, string methodName, float delay, float repeat);
    void CancelInvoke(Behaviour owner, string? methodName);
    bool IsInvoking(Behaviour owner, string methodName);
}
