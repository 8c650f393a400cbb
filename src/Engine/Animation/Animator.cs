using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Plays a controller's states on its object. Advanced once per frame by the
/// <see cref="AnimationSystem"/> (after Update and timed sequences, before LateUpdate):
/// the state's time moves on by frame time x <see cref="Speed"/> x the state's speed, the
/// pose is written, the events passed in that time fire in order, then transitions are
/// checked (at most one per frame; the new state's first pose is written at once).
///
/// Like the usual engines, an animator that is disabled or whose object is deactivated
/// forgets where it was: when it is enabled again its parameters return to their defaults
/// and it restarts the default state. A finished non-looping state holds its last pose
/// while <see cref="NormalizedTime"/> keeps growing past 1.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    [RuntimeState] private BoundController? _bound;
    [RuntimeState] private bool[] _parameters = Array.Empty<bool>();
    [RuntimeState] private int _state = -1;
    [RuntimeState] private double _time;
    [RuntimeState] private bool _includeStart;
    [RuntimeState] private int _generation;
    [RuntimeState] private bool _targetsPending;

    // Registration with the animation system (see AnimationSystem).
    [RuntimeState] internal bool SystemLive;
    [RuntimeState] internal bool SystemListed;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bound = null;
            _state = -1;
            if (IsActiveAndEnabled) Restart();
        }
    }

    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _bound is not null && _state >= 0 ? _bound.States[_state].Name : null;
    public string? CurrentClipName => _bound is not null && _state >= 0 ? _bound.States[_state].ClipName : null;

    /// <summary>
    /// Time in the current state over its clip's length. A finished non-looping state keeps
    /// counting past 1; a looping state counts loops (1.5 is halfway through the second).
    /// A zero-length clip reads as finished from the start.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (_bound is null || _state < 0) return 0f;
            var length = _bound.States[_state].Clip.Length;
            return length > 0 ? (float)(_time / length) : 1f + (float)_time;
        }
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasState(string stateName) => Bind() is { } b && b.StateIndex.ContainsKey(stateName);

    /// <summary>Plays a state from its start (or from <paramref name="normalizedTime"/>). Only layer 0 exists; -1 means it too.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (layer > 0)
        {
            Runtime?.Log.Warning($"Animator on '{SceneObject?.Path}': layer {layer} does not exist; playing '{stateName}' on layer 0");
        }
        var bound = Bind();
        if (bound is null || !bound.StateIndex.TryGetValue(stateName, out var index))
        {
            Runtime?.Log.Warning($"Animator on '{SceneObject?.Path}': no state '{stateName}' in controller '{_controller?.Name ?? "(none)"}'");
            return;
        }
        var length = bound.States[index].Clip.Length;
        var start = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime * length : 0f;
        EnterState(index, start);
    }

    public void SetBool(string name, bool value)
    {
        if (Bind() is { } b && b.ParameterIndex.TryGetValue(name, out var i)) _parameters[i] = value;
        else Runtime?.Log.Warning($"Animator on '{SceneObject?.Path}': no parameter '{name}' in controller '{_controller?.Name ?? "(none)"}'");
    }

    public bool GetBool(string name)
    {
        if (Bind() is { } b && b.ParameterIndex.TryGetValue(name, out var i)) return _parameters[i];
        Runtime?.Log.Warning($"Animator on '{SceneObject?.Path}': no parameter '{name}' in controller '{_controller?.Name ?? "(none)"}'");
        return false;
    }

    protected internal override void OnEnable()
    {
        Runtime?.Animation.Register(this);
        Restart();
    }

    protected internal override void OnDisable() => Runtime?.Animation.Unregister(this);

    private void Restart()
    {
        var bound = Bind();
        if (bound is null) return;
        Array.Copy(bound.Defaults, _parameters, _parameters.Length);
        if (bound.DefaultState >= 0) EnterState(bound.DefaultState, 0f);
        else _state = -1;
    }

    private BoundController? Bind()
    {
        if (_bound is not null || _controller is null || SceneObject is null) return _bound;
        _bound = new BoundController(_controller, SceneObject.Name, Runtime?.Log);
        _parameters = (bool[])_bound.Defaults.Clone();
        return _bound;
    }

    private void EnterState(int index, float startTime)
    {
        _state = index;
        _time = startTime;
        _includeStart = true;
        _generation++;
        // Targets are looked up at the state's first advance, not here: an animator added
        // from code is enabled before the children its curves name have been created.
        _targetsPending = true;
    }

    private void ResolveTargets(BoundState state)
    {
        _targetsPending = false;
        state.Enter(this);
    }

    internal void Advance(float deltaTime)
    {
        var bound = _bound;
        if (bound is null || _state < 0) return;
        var state = bound.States[_state];
        if (_targetsPending) ResolveTargets(state);
        var step = (double)deltaTime * Speed * state.Speed;
        if (step < 0 || double.IsNaN(step)) step = 0;
        var from = _time;
        var to = from + step;
        _time = to;
        var generation = _generation;

        ApplyPose(state, to);
        FireEvents(state, from, to, generation);
        if (generation == _generation && _bound == bound && IsActiveAndEnabled) CheckTransitions(bound);
    }

    private static void ApplyPose(BoundState state, double time)
    {
        var clip = state.Clip;
        var length = clip.Length;
        var local = length <= 0 ? 0f
            : clip.Loop ? (float)(time % length)
            : (float)Math.Min(time, length);
        var curves = state.Curves;
        for (var i = 0; i < curves.Length; i++) curves[i].Apply(clip.Curves[i], local);
    }

    // An event at time e of a clip of length L happens at e + kL for each loop k (k = 0 only
    // without looping). It fires when that moment lies in (from, to], or [from, to] on the
    // state's first advance so events at the very start are not skipped.
    private void FireEvents(BoundState state, double from, double to, int generation)
    {
        var events = state.Clip.Events;
        if (events.Count == 0) return;
        var includeStart = _includeStart;
        _includeStart = false;
        var length = (double)state.Clip.Length;
        long firstLoop = 0, lastLoop = 0;
        if (state.Clip.Loop && length > 0)
        {
            firstLoop = (long)Math.Floor(from / length);
            lastLoop = (long)Math.Floor(to / length);
            // A frame far longer than a tiny looping clip: fire a bounded number of loops.
            if (lastLoop - firstLoop > 64) firstLoop = lastLoop - 64;
        }
        for (var loop = firstLoop; loop <= lastLoop; loop++)
        {
            var offset = loop * length;
            for (var i = 0; i < events.Count; i++)
            {
                var at = events[i].Time + offset;
                if (at > to) break;
                if (at < from || (at == from && !includeStart)) continue;
                Dispatch(state, i);
                if (generation != _generation || !IsActiveAndEnabled) return;
            }
        }
    }

    private void Dispatch(BoundState state, int eventIndex)
    {
        var receivers = state.Events[eventIndex];
        for (var r = 0; r < receivers.Length; r++)
        {
            var receiver = receivers[r];
            if (receiver.Target.IsDestroyed) continue;
            try { receiver.Method.Invoke(receiver.Target, receiver.Arguments); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Runtime?.Faults.Report(receiver.Target, receiver.Method.Name, e.InnerException);
            }
            catch (Exception e) { Runtime?.Faults.Report(receiver.Target, receiver.Method.Name, e); }
        }
    }

    private void CheckTransitions(BoundController bound)
    {
        var normalized = NormalizedTime;
        var transitions = bound.Transitions;
        for (var i = 0; i < transitions.Length; i++)
        {
            ref readonly var t = ref transitions[i];
            if (t.From >= 0 ? t.From != _state : t.To == _state) continue;
            if (!t.Holds(_parameters, normalized)) continue;
            EnterState(t.To, 0f);
            ResolveTargets(bound.States[t.To]);
            ApplyPose(bound.States[t.To], 0);
            return;
        }
    }
}
