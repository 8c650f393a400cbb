/*
 * Runs sequences as stacks of iterators and delayed calls as reflected methods with a due time.
 * Start runs a sequence up to its first wait; after that RunAfterUpdate or RunEndOfFrame resumes
 * it through Advance, which records what the next wait needs and returns. Stopping or cancelling
 * only marks an entry, so the passes can walk their lists by index while game code starts and
 * stops things, and Sweep later drops the marked ones. Sweep shifts those indices, so it must not
 * be called from inside a pass.
 */
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Scheduling;

/// <summary>
/// Runs the timed sequences and delayed calls of one runtime. Sequences are
/// resumed after Update (and end-of-frame waits after drawing); delayed calls
/// fire in the same pass. Finished entries are swept once per frame, so a
/// steady frame allocates nothing here.
/// </summary>
public sealed class Scheduler : ISequenceRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _routines = new();
    /// <summary>
    /// Holds a second reference to sequences that also stay in _routines; a sequence stopped while
    /// waiting here is skipped when its turn comes.
    /// </summary>
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<DelayedCall> _calls = new();
    private static readonly Predicate<Coroutine> s_finished = c => !c.IsRunning;
    private static readonly Predicate<DelayedCall> s_cancelled = c => c.Cancelled;

    internal Scheduler(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Sequences = this;
    }

    Coroutine ISequenceRunner.Start(Behaviour owner, IEnumerator<Wait> routine, string? name) => Start(owner, routine, name);
    Coroutine? ISequenceRunner.StartByName(Behaviour owner, string methodName, object? argument) => StartByName(owner, methodName, argument);
    void ISequenceRunner.Stop(Coroutine? co) => Stop(co);
    void ISequenceRunner.StopByName(Behaviour owner, string methodName) => StopByName(owner, methodName);
    void ISequenceRunner.StopAll(Behaviour owner) => StopAll(owner);
    void ISequenceRunner.StopAllOn(SceneObject obj) => StopAllOn(obj);
    void ISequenceRunner.Invoke(Behaviour owner, string methodName, float delay, float repeat) => Invoke(owner, methodName, delay, repeat);
    void ISequenceRunner.CancelInvoke(Behaviour owner, string? methodName) => CancelInvoke(owner, methodName);
    bool ISequenceRunner.IsInvoking(Behaviour owner, string methodName) => IsInvoking(owner, methodName);

    /// <summary>
    /// Both counts filter by state because finished entries stay in the lists until Sweep.
    /// </summary>
    public int RunningCount => _routines.Count(c => c.IsRunning);
    public int PendingCallCount => _calls.Count(c => !c.Cancelled);

    /// <summary>
    /// The caller gets a handle even when the owner is inactive or destroyed, but that one is
    /// already finished and never enters the list.
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator<Wait> routine, string? name)
    {
        var co = new Coroutine(owner, routine, name);
        if (owner.IsDestroyed || owner.SceneObject is null || !owner.SceneObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"{owner}: timed sequence {name ?? "(unnamed)"} not started because its object is inactive");
            co.IsRunning = false;
            return co;
        }
        // Listed before the first step, so a stop by owner or name issued from within that step
        // can find it.
        _routines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Invoking an iterator method only creates the iterator; its body first runs in Start. The
    /// catch here therefore covers methods that throw before handing one back, and unwraps the
    /// reflection exception so the real cause is reported.
    /// </summary>
    internal Coroutine? StartByName(Behaviour owner, string methodName, object? argument)
    {
        var method = MethodCache.Pick(owner.GetType(), methodName, argument, out var args);
        if (method is null || !typeof(IEnumerator<Wait>).IsAssignableFrom(method.ReturnType))
        {
            _runtime.Log.Warning($"{owner}: no timed sequence named '{methodName}'");
            return null;
        }
        IEnumerator<Wait> routine;
        try { routine = (IEnumerator<Wait>)method.Invoke(owner, args)!; }
        catch (TargetInvocationException e)
        {
            _runtime.Faults.Report(owner, methodName, e.InnerException ?? e);
            return null;
        }
        return Start(owner, routine, methodName);
    }

    internal void Stop(Coroutine? co)
    {
        if (co is null || !co.IsRunning) return;
        // Cleared before disposing, so a finally block that stops this same sequence returns at
        // once instead of disposing the stack again.
        co.IsRunning = false;
        foreach (var e in co.Stack) e.Dispose();
        co.Stack.Clear();
    }

    /// <summary>
    /// Stops every running match, not just the first. A sequence started without a name cannot be
    /// reached this way.
    /// </summary>
    internal void StopByName(Behaviour owner, string methodName)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.IsRunning && ReferenceEquals(co.Owner, owner) && co.MethodName == methodName) Stop(co);
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.IsRunning && ReferenceEquals(co.Owner, owner)) Stop(co);
        }
    }

    /// <summary>Sequences end with their object's deactivation (delayed calls do not).</summary>
    internal void StopAllOn(SceneObject obj)
    {
        // Index loop: stopping runs a sequence's finally blocks, which may start other sequences.
        for (var i = 0; i < _routines.Count; i++)
        {
            var co = _routines[i];
            if (co.IsRunning && ReferenceEquals(co.Owner.SceneObject, obj)) Stop(co);
        }
    }

    internal void Invoke(Behaviour owner, string methodName, float delay, float repeat)
    {
        var method = MethodCache.Pick(owner.GetType(), methodName, null, out _);
        if (method is null || method.GetParameters().Length != 0)
        {
            _runtime.Log.Warning($"{owner}: no method '{methodName}' to call later");
            return;
        }
        // A negative delay counts as zero. A negative repeat means one call; zero or more means
        // repeating.
        _calls.Add(new DelayedCall(owner, methodName, method, _runtime.Time.Time + Math.Max(0f, delay), repeat));
    }

    internal void CancelInvoke(Behaviour owner, string? methodName)
    {
        foreach (var call in _calls)
            if (ReferenceEquals(call.Owner, owner) && (methodName is null || call.MethodName == methodName)) call.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (var call in _calls)
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && call.MethodName == methodName) return true;
        return false;
    }

    /// <summary>The pass after Update: due delayed calls, then sequences whose wait is over.</summary>
    internal void RunAfterUpdate()
    {
        var now = _runtime.Time.Time;
        // The count is taken up front, so a call added by a called method waits for the next pass,
        // even with no delay.
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.Cancelled || now < call.DueAt) continue;
            // A destroyed owner is noticed only when its call falls due; until then the call still
            // counts as pending.
            if (call.Owner.IsDestroyed) { call.Cancelled = true; continue; }
            // Rescheduled before the call, so the method can cancel its own repeats. The step is
            // added to the old due time, not to the clock: due at 2.0 with repeat 0.5 and the
            // clock at 3.2, it fires once now, then moves to 2.5 and catches up by one call per
            // pass.
            if (call.RepeatSeconds >= 0) call.DueAt += Math.Max(call.RepeatSeconds, 1e-4f);
            else call.Cancelled = true;
            try { call.Method.Invoke(call.Owner, null); }
            catch (TargetInvocationException e) { _runtime.Faults.Report(call.Owner, call.MethodName, e.InnerException ?? e); }
        }

        count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.IsRunning && co.Current.Kind != WaitKind.EndOfFrame && IsReady(co)) Advance(co);
        }
    }

    internal void RunEndOfFrame()
    {
        // Sequences that wait again for the end of frame resume next frame, not in this loop.
        var count = _endOfFrame.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _endOfFrame[i];
            if (co.IsRunning) Advance(co);
        }
        // Sequences that waited again were appended behind the first count entries: with three
        // waiting and one waiting again, the list holds four, and removing three keeps the new
        // one.
        _endOfFrame.RemoveRange(0, count);
    }

    internal void Sweep()
    {
        _routines.RemoveAll(s_finished);
        _calls.RemoveAll(s_cancelled);
    }

    private bool IsReady(Coroutine co)
    {
        var frame = _runtime.Time.FrameCount;
        // Holds back a sequence that began its wait in this frame, for instance one started by a
        // delayed call earlier in the same pass.
        if (frame < co.ResumeFrame) return false;
        var w = co.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return _runtime.Time.Time >= co.ResumeAt;
            case WaitKind.RealSeconds: return _runtime.Time.UnscaledTime >= co.ResumeAt;
            case WaitKind.Until:
            case WaitKind.While:
                try
                {
                    // Evaluated once per pass until it lets the sequence go on. A condition that
                    // throws ends the sequence, which would otherwise report the same fault every
                    // frame.
                    var value = w.Condition!();
                    return w.Kind == WaitKind.Until ? value : !value;
                }
                catch (Exception e)
                {
                    _runtime.Faults.Report(co.Owner, co.MethodName ?? "timed sequence", e);
                    Stop(co);
                    return false;
                }
            default: return false;
        }
    }

    /// <summary>
    /// Steps the innermost iterator until it yields a real wait or the stack is empty. Nested
    /// routines start, and their parents continue, within the same call without losing a frame. An
    /// exception at any depth ends the whole sequence; the parent iterator cannot catch it.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Faults.Report(co.Owner, co.MethodName ?? "timed sequence", e);
                Stop(co);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (!co.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop().Dispose();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue;
            }
            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine)
            {
                if (wait.Nested is not null) co.Stack.Push(wait.Nested);
                continue;
            }
            co.Current = wait;
            // Every wait, even of zero seconds, lasts at least until the next frame.
            co.ResumeFrame = _runtime.Time.FrameCount + 1;
            // Counted from the clock at this step, so lateness is not made up: a 0.5 second wait
            // begun at 10.0 is due at 10.5; if resumed at 10.6, the next one is due at 11.1.
            // IsReady must compare against the same clock that is used here.
            if (wait.Kind == WaitKind.Seconds) co.ResumeAt = _runtime.Time.Time + wait.Duration;
            else if (wait.Kind == WaitKind.RealSeconds) co.ResumeAt = _runtime.Time.UnscaledTime + wait.Duration;
            else if (wait.Kind == WaitKind.EndOfFrame) _endOfFrame.Add(co);
            return;
        }
    }
}
