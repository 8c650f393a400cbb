/*
 * Turns YAML object maps into SceneObject trees by recursion: Build makes one object, and
 * AddChildren calls Build for each child and attaches it. Problems are recorded in the shared
 * FileBuildContext and building carries on past them, so one pass can report many; PrefabLibrary
 * then drops a template whose context holds errors. Templates for instances come from
 * PrefabLibrary, which builds a nested prefab file with a context of its own. Each object takes
 * its keys in a fixed order whatever the file's order: object keys, components, overrides,
 * children, and active last.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Builds loose object trees from the object maps of a scene or prefab file:
/// plain objects, prefab instances with their overrides, components and children.
/// Nothing built here is live; the caller puts the roots into a scene (or keeps
/// them as a prefab template).
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// siblingIndex is accepted here but read by AddChildren, because it only means something once
    /// the object has a parent.
    /// </summary>
    private static readonly HashSet<string> s_keys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "position", "rotation", "scale", "sortingOrder", "siblingIndex", "components", "children", "prefab", "overrides",
    };

    /// <summary>What an override may say about an object of the instance besides its components' fields.</summary>
    private static readonly HashSet<string> s_overrideKeys = new(StringComparer.Ordinal)
    {
        "tag", "active", "position", "rotation", "scale", "sortingOrder", "components", "children",
    };

    private readonly FileBuildContext _ctx;
    private readonly ComponentFieldBinder _binder;

    public ObjectTreeBuilder(FileBuildContext ctx)
    {
        _ctx = ctx;
        _binder = new ComponentFieldBinder(ctx);
    }

    /// <summary>
    /// Returns null only when the node is not a map; any other problem still yields an object, if
    /// need be one named "?". PrefabLibrary passes defaultName so a prefab's root can go unnamed,
    /// while AddChildren passes none, so a plain child must carry a name.
    /// </summary>
    public SceneObject? Build(YamlNode node, string parentPath, string? defaultName = null)
    {
        if (node is not YamlMappingNode map)
        {
            _ctx.Error(node, parentPath, null, null, $"an object is a map (name, components, children...), got {YamlValues.Describe(node)}");
            return null;
        }
        // Both nodes are kept because messages point at different places: a restated value at its
        // key, a malformed one at its value.
        var entries = new Dictionary<string, (YamlNode Key, YamlNode Value)>(StringComparer.Ordinal);
        foreach (var (k, v) in map.Children)
        {
            // Keys are case-sensitive, so "Name" is reported as unknown. The bad key is skipped
            // and the rest of the object is still built.
            if (k is YamlScalarNode { Value: { } key } && s_keys.Contains(key)) entries[key] = (k, v);
            else _ctx.Error(k, Combine(parentPath, NameOf(map) ?? "?"), null, null,
                $"unknown object key {YamlValues.Describe(k)} (known: {string.Join(", ", s_keys)})");
        }

        var name = ReadText(entries, "name", Combine(parentPath, "?"));
        SceneObject obj;
        string path;
        var isInstance = entries.TryGetValue("prefab", out var prefabEntry);
        if (isInstance)
        {
            var prefabName = (prefabEntry.Value as YamlScalarNode)?.Value;
            path = Combine(parentPath, name ?? prefabName ?? "?");
            SceneObject? template = null;
            // TemplateFor reports a missing, cyclic or broken prefab itself, so a null from it
            // needs no second error here.
            if (string.IsNullOrEmpty(prefabName)) _ctx.Error(prefabEntry.Value, path, null, "prefab", "expected a prefab name");
            else template = _ctx.Prefabs.TemplateFor(prefabName, _ctx, prefabEntry.Value, path);
            // A stand-in keeps the rest of the object checked when the prefab is missing.
            obj = template is null ? new SceneObject(name ?? prefabName ?? "?") : ObjectCloner.Clone(template);
            // From here on the changes land on the clone. The template is shared by all instances
            // of the prefab, so writing to it would alter the others.
            if (name is not null) obj.Name = name;
        }
        else
        {
            if (name is null)
            {
                // After the error the object goes on as "?", so its components and children are
                // still checked.
                if (defaultName is null) _ctx.Error(map, Combine(parentPath, "?"), null, "name", "every object needs a name");
                name = defaultName ?? "?";
            }
            obj = new SceneObject(name);
            path = Combine(parentPath, name);
        }

        ApplyObjectKeys(obj, entries, path);
        // Components listed on an instance are added before overrides run, so an override of the
        // root can find them.
        if (entries.TryGetValue("components", out var components)) AddComponents(obj, components.Value, path);
        if (entries.TryGetValue("overrides", out var overrides))
        {
            if (!isInstance) _ctx.Error(overrides.Key, path, null, "overrides", "overrides only apply to a prefab instance (add 'prefab: <Name>')");
            else ApplyOverrides(obj, overrides.Value, path);
        }
        // Children come after overrides, so an override path cannot reach a child listed here. On
        // an instance they join the children the prefab already has, and siblingIndex counts those
        // too.
        if (entries.TryGetValue("children", out var children)) AddChildren(obj, children.Value, path);
        // Comes last, so the object's own "active" is compared with, and replaces, whatever the
        // prefab or a root override has set.
        ApplyActive(obj, entries, path);

        return obj;
    }

    /// <summary>tag, position, rotation, scale and sortingOrder of a plain object, an instance or an override.</summary>
    private void ApplyObjectKeys(SceneObject obj, Dictionary<string, (YamlNode Key, YamlNode Value)> entries, string path)
    {
        // A value equal to what the object already has (a new object's default, or the prefab's
        // own value on an instance) is reported, so files carry only what differs.
        if (ReadText(entries, "tag", path) is { } tag)
        {
            // The comparison must come before the assignment, or every value would look restated.
            // A restated value is still assigned.
            if (tag == obj.Tag) Restated(entries["tag"].Key, path, "tag");
            obj.Tag = tag;
        }
        // [3, 4] becomes (3, 4, 0). The missing z is filled with 0 and not taken from the object,
        // so an instance whose prefab has z 5 must write all three numbers to keep it.
        if (entries.TryGetValue("position", out var position) && ReadVector(position.Value, path, "position", 0f, allowSingle: false) is { } p)
        {
            if (p == obj.LocalPosition) Restated(position.Key, path, "position");
            obj.LocalPosition = p;
        }
        // A single number turns the object about z: 90 becomes (0, 0, 90).
        if (entries.TryGetValue("rotation", out var rotation) && ReadVector(rotation.Value, path, "rotation", 0f, allowSingle: true, singleIsZ: true) is { } r)
        {
            if (r == obj.LocalEulerAngles) Restated(rotation.Key, path, "rotation");
            obj.LocalEulerAngles = r;
        }
        // A single number scales all three axes, so 2 becomes (2, 2, 2), while [2, 3] becomes (2,
        // 3, 1) because the missing z is 1.
        if (entries.TryGetValue("scale", out var scale) && ReadVector(scale.Value, path, "scale", 1f, allowSingle: true) is { } s)
        {
            if (s == obj.LocalScale) Restated(scale.Key, path, "scale");
            obj.LocalScale = s;
        }
        if (entries.TryGetValue("sortingOrder", out var order)) ReadSortingOrder(obj, order.Value, path);

    }

    private void ApplyActive(SceneObject obj, Dictionary<string, (YamlNode Key, YamlNode Value)> entries, string path)
    {
        if (entries.TryGetValue("active", out var active))
        {
            var text = (active.Value as YamlScalarNode)?.Value;
            // Only true and false count, in any letter case; other words such as "yes" leave the
            // flag null and are reported.
            bool? flag = string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) ? true
                : string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false : null;
            if (flag is { } on)
            {
                if (on == obj.ActiveSelf) Restated(active.Key, path, "active");
                obj.SetActive(on);
            }
            else _ctx.Error(active.Value, path, null, "active", $"expected true or false, got {YamlValues.Describe(active.Value)}");
        }
    }

    /// <summary>Builds a list of objects under <paramref name="parent"/>; one with a siblingIndex takes that place among the children so far.</summary>
    private void AddChildren(SceneObject parent, YamlNode node, string parentPath)
    {
        if (node is not YamlSequenceNode list)
        {
            // An explicit null, as in "children:" with nothing after it, counts as an empty list.
            if (!YamlValues.IsNull(node))
                _ctx.Error(node, parentPath, null, "children", $"expected a list of objects, got {YamlValues.Describe(node)}");
            return;
        }
        foreach (var item in list.Children)
        {
            var child = Build(item, parentPath);
            // Build has already reported a node that is not a map, so it is passed over without
            // another error.
            if (child is null) continue;
            // The parent has to be set before SiblingIndex, which is a place among that parent's
            // children.
            child.SetParent(parent);
            // The index is looked up in the raw map because Build hands back only the object. With
            // A and B already present, a third child C with siblingIndex 0 gives the order C, A,
            // B.
            if (item is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("siblingIndex"), out var indexNode))
            {
                // NumberStyles.None allows digits only, so "-1" and "+2" are reported and the
                // child stays where SetParent put it.
                if (indexNode is YamlScalarNode { Value: { } text } && int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
                    child.SiblingIndex = index;
                else _ctx.Error(indexNode, Combine(parentPath, child.Name), null, "siblingIndex", $"expected a whole number from 0, got {YamlValues.Describe(indexNode)}");
            }
        }
    }

    /// <summary>
    /// Goes to the warnings, which do not make PrefabLibrary drop a template as errors do.
    /// </summary>
    private void Restated(YamlNode key, string path, string field) =>
        _ctx.Warnings.Add(new DataError(_ctx.File, path, null, field, $"'{field}' restates the value the object already has: leave it out",
            (int)key.Start.Line, (int)key.Start.Column, IsWarning: true));

    /// <summary>
    /// Scans the raw map because it is called while the entries are still being collected. It
    /// returns whichever of name or prefab comes first in the file with a scalar value, and serves
    /// only to label an unknown key.
    /// </summary>
    private static string? NameOf(YamlMappingNode map)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode { Value: "name" or "prefab" } && v is YamlScalarNode { Value: { } n }) return n;
        return null;
    }

    /// <summary>
    /// An empty parent adds no slash: "" and "Lamp" give "Lamp", "Room" and "Lamp" give
    /// "Room/Lamp".
    /// </summary>
    public static string Combine(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// Null means either absent or malformed; only the malformed case is reported, so callers can
    /// treat both as "not given".
    /// </summary>
    private string? ReadText(Dictionary<string, (YamlNode Key, YamlNode Value)> entries, string key, string objectPath)
    {
        if (!entries.TryGetValue(key, out var entry)) return null;
        // The separate null test is needed because a YAML null such as "~" is also a scalar with
        // text, which the length test alone would let through.
        if (entry.Value is YamlScalarNode { Value: { Length: > 0 } text } && !YamlValues.IsNull(entry.Value)) return text;
        _ctx.Error(entry.Value, objectPath, null, key, $"expected text, got {YamlValues.Describe(entry.Value)}");
        return null;
    }

    /// <summary>[x, y] (z takes the default), [x, y, z], or where allowed a single number.</summary>
    private Vector3? ReadVector(YamlNode node, string path, string key, float missingZ, bool allowSingle, bool singleIsZ = false)
    {
        // With singleIsZ the number goes to z alone, otherwise to all three axes. A list falls
        // through to the next step.
        if (allowSingle && YamlValues.TryFloat(node, out var single))
            return singleIsZ ? new Vector3(0, 0, single) : new Vector3(single);
        if (YamlValues.Numbers(node, 2, 3) is { } n) return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : missingZ);
        var expected = allowSingle ? "a number, [x, y] or [x, y, z]" : "[x, y] or [x, y, z]";
        _ctx.Error(node, path, null, key, $"expected {expected}, got {YamlValues.Describe(node)}");
        return null;
    }

    private void ReadSortingOrder(SceneObject obj, YamlNode node, string path)
    {
        // Null is a real value for this key: it clears an order that an instance got from its
        // prefab. Nothing here warns about a restated order.
        if (YamlValues.IsNull(node)) { obj.SortingOrder = null; return; }
        // NumberStyles.Integer allows a sign, so a negative order such as -5 is valid, unlike a
        // siblingIndex.
        if (node is YamlScalarNode { Value: { } text } && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var order))
            obj.SortingOrder = order;
        else _ctx.Error(node, path, null, "sortingOrder", $"expected a whole number, got {YamlValues.Describe(node)}");
    }

    private void AddComponents(SceneObject obj, YamlNode node, string path)
    {
        if (node is not YamlSequenceNode list)
        {
            if (!YamlValues.IsNull(node)) _ctx.Error(node, path, null, "components", $"expected a list of components, got {YamlValues.Describe(node)}");
            return;
        }
        foreach (var entry in list.Children)
        {
            // A bare "- Name" leaves fields null, so the component keeps its defaults; "- Name:
            // {...}" must be a map with exactly one key.
            string? componentName = null;
            YamlNode? fields = null;
            if (entry is YamlScalarNode { Value: { Length: > 0 } bare }) componentName = bare;
            else if (entry is YamlMappingNode { Children.Count: 1 } single && single.Children.First() is var (key, value) && key is YamlScalarNode { Value: { Length: > 0 } keyName })
            {
                componentName = keyName;
                fields = value;
            }
            if (componentName is null)
            {
                // Reached, for example, when a field is indented level with the component's name:
                // the map then has two keys and neither can be taken as the name.
                _ctx.Error(entry, path, null, null, "a component is written '- Name' or '- Name: { field: value }' (one key: the component's class name)");
                continue;
            }
            var type = _ctx.Services.Components.Find(componentName);
            if (type is null)
            {
                _ctx.Error(entry, path, componentName, null, $"unknown component '{componentName}'");
                continue;
            }
            Component component;
            // Activator needs a public parameterless constructor and wraps an exception thrown
            // inside it, hence the inner message in the error. Catching here turns the failure
            // into an error at this entry, and the remaining components are still added.
            try { component = (Component)Activator.CreateInstance(type)!; }
            catch (Exception e)
            {
                _ctx.Error(entry, path, componentName, null, $"could not be created: {(e.InnerException ?? e).Message}");
                continue;
            }
            // Attached before its fields are bound, so the binder works on a component that
            // already belongs to its object.
            obj.AddComponent(component);
            if (fields is YamlMappingNode map) _binder.BindFields(component, map, new FieldSite(obj, path, componentName, null));
            else if (fields is not null && !YamlValues.IsNull(fields))
                _ctx.Error(fields, path, componentName, null, $"a component's fields are a map, got {YamlValues.Describe(fields)}");
        }
    }

    /// <summary>overrides: { "Child/Path": { Component: { field: value } } }, with "" or "." for the instance root.</summary>
    private void ApplyOverrides(SceneObject instance, YamlNode node, string instancePath)
    {
        // Unlike components and children, an explicit null is reported here.
        if (node is not YamlMappingNode map)
        {
            _ctx.Error(node, instancePath, null, "overrides", $"expected a map of object path -> components, got {YamlValues.Describe(node)}");
            return;
        }
        foreach (var (pathNode, componentsNode) in map.Children)
        {
            var childPath = (pathNode as YamlScalarNode)?.Value ?? "";
            var isRoot = childPath is "" or ".";
            // Paths are relative to the instance: "Arm/Hand" on an instance at "Robot" is searched
            // for below it and reported as "Robot/Arm/Hand". A path that finds nothing skips only
            // its own entry.
            var target = isRoot ? instance : instance.FindChild(childPath);
            var targetPath = isRoot ? instancePath : Combine(instancePath, childPath);
            if (target is null)
            {
                _ctx.Error(pathNode, targetPath, null, "overrides", $"the prefab instance has no object '{childPath}'");
                continue;
            }
            if (componentsNode is not YamlMappingNode components)
            {
                _ctx.Error(componentsNode, targetPath, null, "overrides", $"expected a map of component -> fields, got {YamlValues.Describe(componentsNode)}");
                continue;
            }
            // Object keys are set aside during the loop and applied after it, so their order in
            // the file does not matter: component fields are bound first, then object keys, new
            // components, children and active.
            var objectKeys = new Dictionary<string, (YamlNode Key, YamlNode Value)>(StringComparer.Ordinal);
            foreach (var (componentNode, fieldsNode) in components.Children)
            {
                var componentName = (componentNode as YamlScalarNode)?.Value ?? "";
                // The match is case-sensitive and comes before the component look-up, so "tag" is
                // the object's tag while "Tag" is looked up as a component. Keys outside the set,
                // such as "name" or "siblingIndex", are looked up that way too.
                if (s_overrideKeys.Contains(componentName))
                {
                    objectKeys[componentName] = (componentNode, fieldsNode);
                    continue;
                }
                // Looking up the type first separates two mistakes: a name no component has, and a
                // known component this object lacks.
                var type = _ctx.Services.Components.Find(componentName);
                if (type is null)
                {
                    _ctx.Error(componentNode, targetPath, componentName, null, $"unknown component '{componentName}'");
                    continue;
                }
                // Fields go to the one component GetComponent returns; an override has no way to
                // pick among several of the same type.
                var component = target.GetComponent(type);
                if (component is null)
                {
                    _ctx.Error(componentNode, targetPath, componentName, null, $"the object has no {componentName} to override");
                    continue;
                }
                // A map is required even if empty, whereas AddComponents accepts a component with
                // no fields at all.
                if (fieldsNode is YamlMappingNode fields) _binder.BindFields(component, fields, new FieldSite(target, targetPath, componentName, null));
                else _ctx.Error(fieldsNode, targetPath, componentName, null, $"expected a map of fields, got {YamlValues.Describe(fieldsNode)}");
            }
            ApplyObjectKeys(target, objectKeys, targetPath);
            // Runs after the field loop, so a component added here takes its fields from its own
            // list entry and not from an override beside it.
            if (objectKeys.TryGetValue("components", out var added)) AddComponents(target, added.Value, targetPath);
            // Entries are handled in file order, so a later path in the same overrides map can
            // name a child added here.
            if (objectKeys.TryGetValue("children", out var addedChildren)) AddChildren(target, addedChildren.Value, targetPath);
            ApplyActive(target, objectKeys, targetPath);
        }
    }
}
