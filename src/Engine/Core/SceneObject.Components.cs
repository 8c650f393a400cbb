/*
 * Finds components on an object, below it or above it, and attaches new ones. The searches go
 * through _components in the order of attachment and skip destroyed entries, and a base class or
 * interface matches too. The AddComponent overloads end in the one that takes an instance, which
 * sets the owner, lists the component and then tells the runtime's Lifecycle.
 */
namespace SmileClinic.Engine.Core;

public sealed partial class SceneObject
{
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // When this returns false, component is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public bool HasComponent<T>() where T : class => GetComponent<T>() is not null;

    /// <summary>
    /// Appends without clearing, so GetComponentsInChildren can gather a whole subtree in one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // ActiveInHierarchy stays false until the scene is live, so the filter applies only then;
        // otherwise a loose or half-built tree would yield nothing.
        if (!includeInactive && !ActiveInHierarchy && Scene?.IsLive == true) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            if (child.IsDestroyed) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene?.IsLive == true) return;
        GetComponents(results);
        foreach (var child in _children)
            if (!child.IsDestroyed) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"cannot create {type.Name}")));

    /// <summary>
    /// Attaches a component. On an object that is live and active its creation and activation
    /// run at once, as game code expects when it adds a trigger area at run time.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        _components.Add(component);
        // Owner and list entry are already set, so lookups made during the callbacks find the
        // component. On an inactive object nothing runs here; RefreshActiveInHierarchy notifies
        // Lifecycle once the object becomes active.
        if (ActiveInHierarchy) Runtime?.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Drops only the list entry; component.SceneObject keeps its value.
    /// </summary>
    internal void DetachComponent(Component component) => _components.Remove(component);
}
