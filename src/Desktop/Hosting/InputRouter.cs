using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// Every input event of a frame, from the mouse and keyboard or from a script, in the
/// order they happened. Events go on to the engine through <see cref="EngineSink"/>
/// and stay readable for the rest of the frame.
/// </summary>
internal sealed class InputRouter
{
    private readonly List<InputEvent> _pending = new();
    private readonly List<InputEvent> _frame = new();

    /// <summary>Where events enter the engine (the engine's input queue once wired).</summary>
    public Action<InputEvent>? EngineSink { get; set; }

    public IReadOnlyList<InputEvent> Frame => _frame;

    /// <summary>Queues an event for the next frame (scripts and tests).</summary>
    public void Enqueue(InputEvent e) => _pending.Add(e);

    /// <summary>Starts a frame: this frame's device events first, then anything queued.</summary>
    public void BeginFrame(IReadOnlyList<InputEvent> deviceEvents)
    {
        _frame.Clear();
        _frame.AddRange(deviceEvents);
        _frame.AddRange(_pending);
        _pending.Clear();
        if (EngineSink is { } sink)
            foreach (var e in _frame) sink(e);
    }
}
