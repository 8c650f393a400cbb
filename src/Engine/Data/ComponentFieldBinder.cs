/*
 * Turns the YAML map written for one component into typed values on the live object. BindFields
 * matches each key to a member and hands the value to Bind, which picks a route by the member's
 * type: queued reference, array, list, scalar or nested record. Arrays, lists and records come
 * back through Bind for their parts, so nesting may go to any depth. Each value travels as an
 * assign callback, which lets the same code fill a member, an array slot or a list slot. The
 * shared state is the file's context, which collects errors, warnings and pending references; a
 * refused value is reported there and its target keeps what it held.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using YamlDotNet.RepresentationModel;
using Color = SmileClinic.Engine.Mathematics.Color;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Sets component fields (and fields of plain data records inside them) from the
/// YAML values of one file, by reflection on the field's type. Every problem is
/// recorded in the file's context and binding carries on, so one pass reports them
/// all. Object and component references are queued and resolved once the whole file
/// exists, which lets a field point at an object written further down.
/// </summary>
internal sealed class ComponentFieldBinder
{
    private readonly FileBuildContext _ctx;

    public ComponentFieldBinder(FileBuildContext ctx) => _ctx = ctx;

    /// <summary>
    /// Works for a component and, through BindObject, for a record nested in one. The target must
    /// be a reference type, because queued references write to it after this method has returned.
    /// </summary>
    public void BindFields(object target, YamlMappingNode fields, FieldSite site)
    {
        var type = target.GetType();
        foreach (var (keyNode, valueNode) in fields.Children)
        {
            // Lists and maps are legal YAML keys, and so is an empty string; none of them can name
            // a member, so they are turned away before the site is extended with the key.
            if (keyNode is not YamlScalarNode { Value: { Length: > 0 } key })
            {
                _ctx.Error(keyNode, site, "a field name must be plain text");
                continue;
            }
            var fieldSite = site.WithField(key);
            var member = DataMember.Find(type, key);
            if (member is null)
            {
                _ctx.Error(keyNode, fieldSite, DataMember.SpeltLike(type, key) is { } meant
                    ? $"{type.Name} has no field '{key}': it is spelt '{meant.Name}'"
                    : $"unknown field '{key}' on {type.Name}");
                continue;
            }
            // Both refusals come before the current value is read and before Bind runs, so a
            // forbidden member has nothing parsed or queued for it.
            if (member.IsRuntimeState)
            {
                _ctx.Error(keyNode, fieldSite, $"{type.Name}.{member.Name} is run-time state ([RuntimeState]) and cannot be set from a file");
                continue;
            }
            if (member.IsReadOnly)
            {
                _ctx.Error(keyNode, fieldSite, $"{type.Name}.{member.Name} is read-only");
                continue;
            }
            // A plain value equal to what the field already holds (the class's default, or the
            // prefab's value under an override) says nothing: files carry only what differs.
            var before = member.GetValue(target);
            // The callback runs at once for ordinary values but only later for object references,
            // so it captures this turn's own member, site and earlier value.
            Bind(valueNode, member.Type, fieldSite, v =>
            {
                // Equality is between boxed values, so it needs the same type as well as the same
                // value: a float field holding 1 and a file saying 1.0 both box as float 1 and
                // draw the warning. It is only a warning, and the value is still set.
                if (before is not null && IsPlainValue(before) && before.Equals(v))
                    _ctx.Warn(keyNode, fieldSite, $"{type.Name}.{member.Name} is already {valueNode}: leave it out");
                member.SetValue(target, v);
            });
        }
    }

    /// <summary>
    /// Limits the "leave it out" check to types whose Equals compares content. Arrays, lists and
    /// ordinary classes compare by identity, so a freshly built one would never match.
    /// </summary>
    private static bool IsPlainValue(object value) =>
        value is bool or int or float or double or string or Enum or Vector2 or Vector3 or Color;

    /// <summary>
    /// The order of the tests matters: null is settled first, then the nullable wrapper is removed,
    /// then references and collections are split off, and only what remains is tried as a scalar
    /// and last as a record or controller.
    /// </summary>
    public void Bind(YamlNode node, Type type, FieldSite site, Action<object?> assign)
    {
        // Kept apart from the type so that the null test can still tell int? from int: null is
        // accepted for the first and is an error for the second.
        var underlying = Nullable.GetUnderlyingType(type);
        if (YamlValues.IsNull(node))
        {
            if (!type.IsValueType || underlying is not null) Assign(node, site, assign, null);
            else _ctx.Error(node, site, $"null is not a value for {FriendlyName(type)}");
            return;
        }
        // From here int? is read exactly as int; reflection accepts a boxed int for a nullable
        // member.
        if (underlying is not null) type = underlying;

        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            // Only the path text is checked here. The callback goes into the queue as it is,
            // outside the catch in Assign, and the member keeps its present value until the
            // reference is resolved.
            if (node is YamlScalarNode { Value: { } path })
                _ctx.References.Add(new PendingReference(site, node, path, type, assign));
            else
                _ctx.Error(node, site, $"expected a path to an object (\"Canvas/Panel\", \"./Child\" or \"path#Component\"), got {YamlValues.Describe(node)}");
            return;
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            BindArray(node, type.GetElementType()!, site, assign);
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            BindList(node, type, site, assign);
            return;
        }
        if (TryScalar(node, type, site, out var value, out var handled))
        {
            Assign(node, site, assign, value);
            return;
        }
        // False from TryScalar has two meanings: with handled set the error is already recorded,
        // and going on would report the same value twice.
        if (handled) return;
        BindObject(node, type, site, assign);
    }

    private void BindArray(YamlNode node, Type element, FieldSite site, Action<object?> assign)
    {
        if (node is not YamlSequenceNode seq)
        {
            _ctx.Error(node, site, $"expected a list of {FriendlyName(element)}, got {YamlValues.Describe(node)}");
            return;
        }
        var array = Array.CreateInstance(element, seq.Children.Count);
        for (var i = 0; i < seq.Children.Count; i++)
        {
            // A for loop has one variable shared by all its callbacks. Without this copy, a
            // reference resolved after a loop over three items would write to index 3, past the
            // end, instead of its own slot.
            var index = i;
            Bind(seq.Children[i], element, site.WithIndex(i), v => array.SetValue(v, index));
        }
        // The array is handed over even when some items failed; those slots keep the element
        // type's default. References still queued write into this same array later.
        Assign(node, site, assign, array);
    }

    private void BindList(YamlNode node, Type listType, FieldSite site, Action<object?> assign)
    {
        var element = listType.GetGenericArguments()[0];
        if (node is not YamlSequenceNode seq)
        {
            _ctx.Error(node, site, $"expected a list of {FriendlyName(element)}, got {YamlValues.Describe(node)}");
            return;
        }
        // The argument sets only the capacity and the list starts with no items, so the slots must
        // be added before any callback can write by index.
        var list = (IList)Activator.CreateInstance(listType, seq.Children.Count)!;
        // Placeholders first, so a reference resolved later lands in its own slot.
        var placeholder = element.IsValueType ? Activator.CreateInstance(element) : null;
        for (var i = 0; i < seq.Children.Count; i++) list.Add(placeholder);
        for (var i = 0; i < seq.Children.Count; i++)
        {
            var index = i;
            Bind(seq.Children[i], element, site.WithIndex(i), v => list[index] = v);
        }
        Assign(node, site, assign, list);
    }

    /// <summary>Values written as one scalar or a short list. <paramref name="handled"/> is set when an error was reported.</summary>
    private bool TryScalar(YamlNode node, Type type, FieldSite site, out object? value, out bool handled)
    {
        // Handled starts out true, so every branch below can simply return after Fail. Only the
        // end of the method, reached when no branch knows the type, sets it to false.
        value = null;
        handled = true;
        var text = (node as YamlScalarNode)?.Value;

        if (type == typeof(string))
        {
            // A plain scalar is taken as it stands, so 12 written for a text field becomes the
            // string "12".
            if (text is not null) { value = text; return true; }
            return Fail(node, site, "text");
        }
        if (type == typeof(bool))
        {
            if (string.Equals(text, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (string.Equals(text, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            return Fail(node, site, "true or false");
        }
        if (type == typeof(int))
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
            return Fail(node, site, "a whole number");
        }
        if (type == typeof(long))
        {
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) { value = l; return true; }
            return Fail(node, site, "a whole number");
        }
        if (type == typeof(float))
        {
            if (YamlValues.TryFloat(node, out var f)) { value = f; return true; }
            return Fail(node, site, "a number");
        }
        if (type == typeof(double))
        {
            // Infinity and NaN parse as doubles but are refused here, so they get the same error
            // as text that is no number.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) { value = d; return true; }
            return Fail(node, site, "a number");
        }
        if (type.IsEnum)
        {
            // Names only: a number would silently mean whatever member has that value today.
            if (text is { Length: > 0 } && !char.IsDigit(text[0]) && text[0] != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
            {
                // IsDefined has also turned away a comma list such as "A, B", which TryParse would
                // combine, unless the combined value is itself a declared member.
                value = e;
                return true;
            }
            return Fail(node, site, $"one of {string.Join(", ", Enum.GetNames(type))}");
        }
        if (type == typeof(Vector2))
        {
            if (YamlValues.Numbers(node, 2, 2) is { } n) { value = new Vector2(n[0], n[1]); return true; }
            return Fail(node, site, "[x, y]");
        }
        if (type == typeof(Vector3))
        {
            // Two numbers are enough: [3, 4] becomes (3, 4, 0).
            if (YamlValues.Numbers(node, 2, 3) is { } n) { value = new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0f); return true; }
            return Fail(node, site, "[x, y] or [x, y, z]");
        }
        if (type == typeof(Color))
        {
            if (text is not null && text.StartsWith('#') && Color.TryParseHex(text, out var c)) { value = c; return true; }
            // Reached for lists, and also for text that failed as hex. With three numbers the
            // alpha is 1, so [1, 0, 0] is opaque red.
            if (YamlValues.Numbers(node, 3, 4) is { } n) { value = new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f); return true; }
            return Fail(node, site, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1");
        }
        if (type == typeof(Sprite))
        {
            if (text is null) return Fail(node, site, "an art name such as ui/play");
            // Reports success even when the result is null, which happens when there is no
            // catalog: the error is already recorded and the field is then set to null.
            value = FindSprite(node, site, text);
            return true;
        }
        if (type == typeof(AudioClip))
        {
            if (text is null) return Fail(node, site, "a sound name");
            if (_ctx.Services.Audio is not { } audio)
            {
                _ctx.Error(node, site, $"sound '{text}' cannot be looked up: the loader was given no sound list");
                return false;
            }
            // A missing sound only silences that source; the scene still loads.
            value = audio.Find(text);
            if (value is null) _ctx.Warn(node, site, $"missing sound '{text}'");
            return true;
        }
        // Primitives without a branch above, such as byte, skip this and end in BindObject, which
        // refuses them because they are not classes.
        if (type.IsValueType && !type.IsPrimitive && NumberRecord.For(type) is { } record)
        {
            if (record.TryRead(node, out value)) return true;
            return Fail(node, site, record.Expected);
        }
        handled = false;
        return false;
    }

    /// <summary>
    /// The sprite for an art name. Missing or unreadable art is a warning: the object gets a
    /// stand-in sprite of that name, which the renderer draws as its visible placeholder.
    /// </summary>
    private Sprite? FindSprite(YamlNode node, FieldSite site, string artName)
    {
        if (_ctx.Services.Sprites is not { } sprites)
        {
            _ctx.Error(node, site, $"sprite '{artName}' cannot be looked up: the loader was given no sprite catalog");
            return null;
        }
        try
        {
            var sprite = sprites.Find(artName);
            if (sprite is null)
            {
                var where = sprites is SvgSpriteCatalog svg ? $" (no file {svg.LabelOf(artName)})" : "";
                _ctx.Warn(node, site, $"missing sprite '{artName}'{where}");
                return StandIn(artName);
            }
            return sprite;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            _ctx.Warn(node, site, $"sprite '{artName}' could not be read: {e.Message}");
            return StandIn(artName);
        }
    }

    private const float StandInSize = 100f;

    /// <summary>
    /// Carries the requested name, so the placeholder can still be traced to the art that was asked
    /// for.
    /// </summary>
    private static Sprite StandIn(string artName) => new(artName, StandInSize, StandInSize);

    /// <summary>A map is a plain data record; a bare name is an animation controller.</summary>
    private void BindObject(YamlNode node, Type type, FieldSite site, Action<object?> assign)
    {
        var isRecord = IsDataRecord(type);
        if (node is YamlMappingNode map)
        {
            if (!isRecord)
            {
                _ctx.Error(node, site, $"fields of type {FriendlyName(type)} cannot be set from a file");
                return;
            }
            // A new instance replaces whatever the field held, so members the map leaves out take
            // the record's own defaults, not values from an earlier instance. A non-public
            // constructor will do, in step with IsDataRecord.
            var instance = Activator.CreateInstance(type, nonPublic: true)!;
            BindFields(instance, map, site);
            Assign(node, site, assign, instance);
            return;
        }
        if (node is YamlScalarNode { Value: { } name } && _ctx.Services.Controllers is { } controllers)
        {
            var found = controllers.Find(name);
            // The type test lets a controller fill a field declared as its base class or
            // interface.
            if (found is not null && type.IsInstanceOfType(found))
            {
                Assign(node, site, assign, found);
                return;
            }
            if (found is not null)
            {
                _ctx.Error(node, site, $"'{name}' is a {found.GetType().Name}, which does not fit a field of type {FriendlyName(type)}");
                return;
            }
            // A controller whose own file is broken costs only its animation, as a missing sound does.
            if (!isRecord && controllers.FailedToLoad(name))
            {
                _ctx.Warn(node, site, $"animation controller '{name}' could not be loaded (its file's error is logged); the object is not animated");
                return;
            }
            if (!isRecord)
            {
                _ctx.Error(node, site, $"unknown animation controller '{name}'");
                return;
            }
        }
        _ctx.Error(node, site, isRecord
            ? $"expected a map of {type.Name}'s fields, got {YamlValues.Describe(node)}"
            : $"fields of type {FriendlyName(type)} cannot be set from a file");
    }

    /// <summary>
    /// Only classes qualify: a boxed struct would be copied on assignment, and references resolved
    /// later would write to the lost copy. Engine objects and assets are kept out so that a map
    /// cannot construct one, and types from the core library are refused too.
    /// </summary>
    private static bool IsDataRecord(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(IAsset).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type) && type.Assembly != typeof(object).Assembly
        && type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>
    /// Returns false so that TryScalar can record the error and leave in one statement.
    /// </summary>
    private bool Fail(YamlNode node, FieldSite site, string expected)
    {
        _ctx.Error(node, site, $"expected {expected}, got {YamlValues.Describe(node)}");
        return false;
    }

    private void Assign(YamlNode node, FieldSite site, Action<object?> assign, object? value)
    {
        // A property setter may throw on a value it rejects. Catching that here turns it into an
        // error at this node, and the remaining fields are still bound.
        try { assign(value); }
        catch (Exception e)
        {
            // Reflection wraps a setter's exception in its own; the inner one holds the message
            // that tells the file's author what was wrong.
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            _ctx.Error(node, site, $"the value was refused: {inner.Message}");
        }
    }

    internal static string FriendlyName(Type type)
    {
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "text";
        // The runtime name of a generic type ends in a backtick and a count, as in List`1. The
        // name is cut there and each argument is named by this same method, so a list of int reads
        // as List with "a whole number" in its brackets.
        if (type.IsGenericType) return type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(FriendlyName)) + ">";
        return type.Name;
    }
}
