namespace SmileClinic.Engine.Core;

/// <summary>
/// The systems one runtime runs (scheduler, physics, input, animation, tweens, scene loading),
/// filed by type. The host at the top creates and wires them; each system's folder adds the
/// accessor game code reads it by (runtime.Physics, runtime.SceneManager), so the object model
/// names none of them. A lookup is an array index: cheap enough for per-frame paths.
/// </summary>
public sealed class SystemSet
{
    private static int s_slots;
    private object?[] _systems = new object?[16];

    public void Add<T>(T system) where T : class
    {
        var slot = Slot<T>.Index;
        if (slot >= _systems.Length) Array.Resize(ref _systems, slot + 8);
        _systems[slot] = system;
    }

    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"this runtime has no {typeof(T).Name}: create it with Runtime.Create");

    public T? Find<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < _systems.Length ? (T?)_systems[slot] : null;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slots) - 1;
    }
}
