using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>The primary pointer, the back key and the routing of presses to hit targets.</summary>
public sealed class InputSystem
{
    private readonly Runtime _runtime;

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    internal void BeginFrame() { }

    internal void DeliverPointerEvents() { }
}
