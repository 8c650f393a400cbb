using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Input;

/// <summary>Reaches this runtime's pointer and keys as <c>runtime.Input</c>.</summary>
public static class RuntimeInput
{
    extension(Runtime runtime)
    {
        public InputSystem Input => runtime.Systems.Get<InputSystem>();
    }
}
