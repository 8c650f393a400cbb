using System.Numerics;

namespace SmileClinic.Engine.Core;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Plain components
/// (trigger areas, images, texts) have no callbacks; behaviours do.
/// </summary>
public abstract class Component : EngineObject
{
    public SceneObject SceneObject { get; internal set; } = null!;

    internal bool Awakened;
    internal bool DestroyQueued;

    /// <summary>Removes this component at the end of the frame; until then it keeps working.</summary>
    public void Destroy() => Runtime?.Destroy(this);

    public string Name => SceneObject?.Name ?? "";
    public Runtime? Runtime => SceneObject?.Runtime;

    public T? GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();

    public Vector3 Position
    {
        get => SceneObject.Position;
        set => SceneObject.Position = value;
    }

    public override string ToString() => $"{SceneObject?.Path}:{GetType().Name}";
}
