namespace SmileClinic.Engine.Core;

/// <summary>
/// One loaded scene: a name, its build index and its root objects. A scene is
/// built while not live (no callbacks run), then made live in one go, so every
/// object of the scene is created before any of them starts.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLive { get; private set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    /// <summary>Creates an object at the scene's root (or under a parent).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Puts a loose object (one never added anywhere) into this scene.</summary>
    public void Add(SceneObject obj, SceneObject? parent = null)
    {
        if (parent is not null)
        {
            obj.SetParent(parent);
            return;
        }
        obj.SetSceneRecursive(this);
        if (!_roots.Contains(obj)) _roots.Add(obj);
        obj.RefreshActiveInHierarchy();
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void GoLive()
    {
        IsLive = true;
        foreach (var root in _roots.ToArray()) root.RefreshActiveInHierarchy();
    }

    /// <summary>A root by name, or a path from a root ("Canvas/TopLimit"); inactive objects included.</summary>
    public SceneObject? FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.FindChild(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, depth first from the roots.</summary>
    public SceneObject? FindActive(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// An active object at a slash path whose first name is any active object of the scene,
    /// depth first from the roots ("TeethLowerRowHolder/TeethUpLeft1" under a patient figure).
    /// </summary>
    public SceneObject? FindActivePath(string path)
    {
        var slash = path.IndexOf('/');
        if (slash <= 0 || slash == path.Length - 1) return null;
        var first = path[..slash];
        var rest = path[(slash + 1)..];
        foreach (var root in _roots)
        {
            var found = FindActivePath(root, first, rest);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActivePath(SceneObject o, string first, string rest)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == first && o.FindChild(rest) is { ActiveInHierarchy: true } below) return below;
        foreach (var child in o.Children)
        {
            var found = FindActivePath(child, first, rest);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o.Children)
        {
            var found = FindActive(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    public void VisitDepthFirst(Action<SceneObject> visit)
    {
        foreach (var root in _roots.ToArray()) Visit(root, visit);
    }

    private static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        if (o.IsDestroyed) return;
        visit(o);
        foreach (var child in o.Children.ToArray()) Visit(child, visit);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
