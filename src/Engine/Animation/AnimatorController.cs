using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Named states, bool parameters and the transitions between states. State names (and
/// clip names) may contain <see cref="NamePlaceholder"/>, replaced by the animated object's
/// name when an animator binds the controller, so one file serves "BrushIdle" and
/// "TeethUpLeft1Idle". Built once (by the loader or a test), then shared read-only.
/// </summary>
public sealed class AnimatorController : IAsset
{
    public const string NamePlaceholder = "{Name}";

    private readonly List<AnimatorState> _states = new();
    private readonly List<(string Name, bool Default)> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private string? _defaultState;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<(string Name, bool Default)> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator enters when it is enabled; the first state unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set => _defaultState = value;
    }

    public AnimatorState? FindState(string name) => _states.Find(s => s.Name == name);

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (FindState(name) is not null) throw new ArgumentException($"controller '{Name}' already has a state '{name}'");
        _states.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    public AnimatorController AddParameter(string name, bool defaultValue = false)
    {
        if (_parameters.Exists(p => p.Name == name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'");
        _parameters.Add((name, defaultValue));
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public AnimatorController AddTransition(string? from, string to, string parameter, bool value, float? exitTime = null) =>
        AddTransition(new AnimatorTransition(from, to, new[] { new TransitionCondition(parameter, value) }, exitTime));

    public override string ToString() => Name;
}
