using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>The primary pointer, the back key and the routing of presses to hit targets.</summary>
public sealed class InputSystem
{
    private readonly Runtime _runtime;
    private readonly List<InputEvent> _queued = new();
    private readonly List<InputEvent> _frame = new();

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Hosts queue what the player did, in order; the next frame drains the queue.</summary>
    public void Enqueue(InputEvent e) => _queued.Add(e);

    /// <summary>The events drained at the start of the current frame.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frame;

    internal void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_queued);
        _queued.Clear();
    }

    internal void DeliverPointerEvents() { }
}
