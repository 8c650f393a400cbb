namespace SmileClinic.Engine.Core;

/// <summary>
/// One broken component must not freeze the game: an exception in a callback,
/// timed sequence or delayed call is logged with where it happened, and the frame
/// goes on. Tests and the monkey run read <see cref="Count"/> to fail on any fault.
/// </summary>
public sealed class FaultReporter
{
    private readonly Services.Log _log;
    private readonly List<string> _recent = new();

    internal FaultReporter(Services.Log log) => _log = log;

    public int Count { get; private set; }
    public IReadOnlyList<string> Recent => _recent;

    /// <summary>Raised after each fault is logged (the monkey run adds its seed and event number).</summary>
    public event Action<string>? Faulted;

    public void Report(Component? component, string callback, Exception e)
    {
        Count++;
        var where = component is null ? "(engine)" : $"{component.SceneObject?.Path ?? "(detached)"} {component.GetType().Name}";
        var line = $"Fault in {where}.{callback}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        if (_recent.Count < 50) _recent.Add(line);
        _log.Error(line);
        Faulted?.Invoke(line);
    }
}
