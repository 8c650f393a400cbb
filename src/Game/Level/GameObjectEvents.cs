using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Level;

/// <summary>Animation events that take objects away when their animation is over.</summary>
public sealed class GameObjectEvents : Behaviour
{
    public void DestroyParentGameObject()
    {
        if (SceneObject.Parent is { } parent) parent.Destroy();
    }

    public void DestroyGameObject() => SceneObject.Destroy();
}
