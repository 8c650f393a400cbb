/*
 * Turns the queued path strings into objects or components and hands them to the fields that
 * asked, which lets a reference point at an object built after it. Resolve sends each entry
 * through Find, which picks the starting object and lets Walk follow the segments, then through a
 * component lookup unless the field holds a SceneObject, and last through Assign. Failures become
 * errors on the context and the loop goes on, so one pass reports them together. The roots must
 * already be in ctx.Roots, because Find searches there.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Points queued references at their objects once a file is fully built.
/// Paths: "Canvas/TopLimit" from the file's roots (in a prefab: from under its
/// root, "" being the root itself); "./Child" and "../Sibling" from the object
/// that holds the component; "path#Image" picks that component on the object,
/// otherwise the field's own type decides which component is meant.
/// </summary>
internal static class ReferenceResolver
{
    public static void Resolve(FileBuildContext ctx)
    {
        foreach (var r in ctx.References)
        {
            var objectPath = r.Path;
            string? componentName = null;
            var hash = r.Path.IndexOf('#');
            if (hash >= 0)
            {
                // "Canvas/Icon#Image" splits into "Canvas/Icon" and "Image". "#Image" leaves an
                // empty path, which means the root in a prefab but finds nothing in a scene.
                objectPath = r.Path[..hash];
                componentName = r.Path[(hash + 1)..];
            }

            var target = Find(ctx, r.Site.Holder, objectPath);
            if (target is null)
            {
                ctx.Error(r.Node, r.Site, $"dangling reference: no object at '{objectPath}'{Hint(ctx, objectPath)}");
                continue;
            }
            if (r.TargetType == typeof(SceneObject))
            {
                if (componentName is not null) ctx.Error(r.Node, r.Site, $"the field holds an object, so '#{componentName}' does not belong in '{r.Path}'");
                else Assign(ctx, r, target);
                continue;
            }

            var componentType = r.TargetType;
            if (componentName is not null)
            {
                var named = ctx.Services.Components.Find(componentName);
                if (named is null)
                {
                    ctx.Error(r.Node, r.Site, $"unknown component '{componentName}' in reference '{r.Path}'");
                    continue;
                }
                if (!r.TargetType.IsAssignableFrom(named))
                {
                    ctx.Error(r.Node, r.Site, $"{componentName} does not fit a field of type {r.TargetType.Name}");
                    continue;
                }
                // The named type may be narrower than the field's, so the lookup below asks for
                // exactly what the path named.
                componentType = named;
            }
            var component = target.GetComponent(componentType);
            if (component is null)
            {
                ctx.Error(r.Node, r.Site, $"dangling reference: object '{objectPath}' has no {componentType.Name}");
                continue;
            }
            Assign(ctx, r, component);
        }
        ctx.References.Clear();
    }

    private static void Assign(FileBuildContext ctx, PendingReference r, object value)
    {
        // An assignment that throws is recorded like any other bad reference, so the entries after
        // it are still resolved.
        try { r.Assign(value); }
        catch (Exception e) { ctx.Error(r.Node, r.Site, $"the reference was refused: {e.Message}"); }
    }

    private static string Hint(FileBuildContext ctx, string path) =>
        ctx.IsPrefab && ctx.Roots.Count > 0 && path.Split('/')[0] == ctx.Roots[0].Name && ctx.Roots[0].FindChild(path) is null
            ? " (paths in a prefab start below its root object)"
            : "";

    public static SceneObject? Find(FileBuildContext ctx, SceneObject holder, string path)
    {
        // Trimming the end turns "../" into ".."; otherwise the split would leave an empty last
        // segment, which Walk refuses.
        if (path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal))
            return Walk(holder, path.TrimEnd('/').Split('/'), 0);
        if (ctx.IsPrefab)
        {
            if (ctx.Roots.Count == 0) return null;
            return path.Length == 0 ? ctx.Roots[0] : Walk(ctx.Roots[0], path.Split('/'), 0);
        }
        if (path.Length == 0) return null;
        var segments = path.Split('/');
        // Sibling roots may share a name; take the first one under which the rest of the path exists.
        foreach (var root in ctx.Roots)
        {
            if (root.Name != segments[0]) continue;
            // Starts at segment 1 because segment 0 was the root's own name; prefab paths leave
            // the root out and start at 0.
            var found = Walk(root, segments, 1);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? Walk(SceneObject start, string[] segments, int from)
    {
        SceneObject? current = start;
        for (var i = from; i < segments.Length && current is not null; i++)
        {
            var segment = segments[i];
            if (segment == ".") continue;
            // Stepping above an object without a parent makes current null, which ends the loop
            // and reports the path as not found.
            if (segment == "..") { current = current.Parent; continue; }
            // A doubled or trailing slash, as in "A//B", matches no object.
            if (segment.Length == 0) return null;
            current = current.FindChild(segment);
        }
        return current;
    }
}
