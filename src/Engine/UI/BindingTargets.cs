using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.UI;

/// <summary>
/// Where a binding written in scene data points. Empty or "." is the bound object itself;
/// "./a/b" is a descendant of it; anything else is a path from the roots of the object's
/// scene, then of the active and the persistent scene, and last a descendant of the object.
/// </summary>
public static class BindingTargets
{
    public static SceneObject? Resolve(SceneObject owner, string path)
    {
        if (path.Length == 0 || path == ".") return owner;
        if (path.StartsWith("./", StringComparison.Ordinal)) return owner.FindChild(path[2..]);
        var own = owner.Scene;
        var found = own?.FindPath(path);
        if (found is null && owner.Runtime is { } rt)
        {
            var active = rt.ActiveScene;
            if (active is not null && !ReferenceEquals(active, own)) found = active.FindPath(path);
            if (found is null && !ReferenceEquals(rt.Persistent, own)) found = rt.Persistent.FindPath(path);
        }
        return found ?? owner.FindChild(path);
    }
}
