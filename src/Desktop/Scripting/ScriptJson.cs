/*
 * Turns live values into JSON for script answers and the tree dump. ToJson runs Write over an
 * in-memory buffer; Write picks a form by the value's runtime type and calls itself for dictionary
 * values, list items and, through WriteMembers, reflected members. The depth passed down is all
 * that ends a reference cycle, so a recursive step has to raise it. Nothing is kept between calls:
 * the caller's writer holds the state, and each path through Write must leave exactly one complete
 * value in it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Any field value as JSON for scripts: numbers, strings, enums by name, vectors and
/// colours as arrays, objects and components by their path (a destroyed one is null),
/// art and sounds by name, lists as arrays. Other values show their public members a
/// few levels deep, which also stops reference cycles.
/// </summary>
internal static class ScriptJson
{
    /// <summary>
    /// ToJson starts at 0, so containers at depths 0 to 3 are opened and one at depth 4 is written
    /// as its ToString text.
    /// </summary>
    private const int MaxDepth = 4;

    public static string ToJson(object? value)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it is disposed before the stream is read; reading sooner would
        // give cut-off text.
        using (var writer = new Utf8JsonWriter(stream))
            Write(writer, value, 0);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Write(Utf8JsonWriter w, object? value, int depth)
    {
        // Values matched here are written whole at whatever depth. A string has to be caught here,
        // since it is also an IEnumerable and would come out below as an array of characters.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case char c: w.WriteStringValue(c.ToString()); return;
            case bool b: w.WriteBooleanValue(b); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case float f: Number(w, f); return;
            case double d: Number(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            // These types all fit in a long. ulong has its own case because values above
            // long.MaxValue would overflow the conversion.
            case byte or sbyte or short or ushort or int or uint or long:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ulong u: w.WriteNumberValue(u); return;
            case Vector2 v2: Floats(w, v2.X, v2.Y); return;
            case Vector3 v3: Floats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Floats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: Floats(w, q.X, q.Y, q.Z, q.W); return;
            case Color col: Floats(w, col.R, col.G, col.B, col.A); return;
            case SceneObject o: Path(w, o.IsDestroyed ? null : o.Path); return;
            // A component gives the path of its object, so two components on one object read the
            // same.
            case Component comp: Path(w, comp.IsDestroyed || comp.SceneObject is null ? null : comp.SceneObject.Path); return;
            case EngineObject eo: Path(w, eo.IsDestroyed ? null : eo.ToString()); return;
            case Sprite sprite: w.WriteStringValue(sprite.Name); return;
            case Engine.Audio.AudioClip clip: w.WriteStringValue(clip.Name); return;
            case Delegate del: Delegates(w, del); return;
            case Type t: w.WriteStringValue(t.Name); return;
            case Runtime: w.WriteStringValue("runtime"); return;
        }
        if (depth >= MaxDepth) { w.WriteStringValue(value.ToString()); return; }
        // Tested before IEnumerable, which a dictionary also is; the other order would give an
        // array of entries.
        if (value is IDictionary dict)
        {
            w.WriteStartObject();
            foreach (DictionaryEntry entry in dict)
            {
                w.WritePropertyName(Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                Write(w, entry.Value, depth + 1);
            }
            w.WriteEndObject();
            return;
        }
        if (value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) Write(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        w.WriteStartObject();
        WriteMembers(w, value, value.GetType(), null, depth + 1);
        w.WriteEndObject();
    }

    /// <summary>Public instance fields and readable properties, in declaration order, stopping at a base type.</summary>
    public static void WriteMembers(Utf8JsonWriter w, object target, Type type, Type? stopAt, int depth)
    {
        foreach (var member in PublicMembers(type, stopAt))
        {
            object? value;
            // A getter runs real code and may throw. The exception's type name then stands in for
            // the value and the other members are still written. Reflection wraps what a getter
            // throws, so the inner exception is the one named.
            try
            {
                value = member switch
                {
                    FieldInfo f => f.GetValue(target),
                    PropertyInfo p => p.GetValue(target),
                    _ => null,
                };
            }
            catch (Exception e)
            {
                value = $"<{(e is TargetInvocationException { InnerException: { } inner } ? inner.GetType().Name : e.GetType().Name)}>";
            }
            w.WritePropertyName(member.Name);
            Write(w, value, depth);
        }
    }

    /// <summary>
    /// Walks from the type up to stopAt (left out), then reverses, so base members come first. The
    /// first use of a name wins: an overridden property is listed once, from its base declaration,
    /// and reading it still calls the override.
    /// </summary>
    public static IEnumerable<MemberInfo> PublicMembers(Type type, Type? stopAt)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != stopAt && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var seen = new HashSet<string>();
        foreach (var t in chain)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
                if (seen.Add(f.Name)) yield return f;
            // Indexers are skipped because they need arguments, and so are properties whose getter
            // is not public.
            foreach (var p in t.GetProperties(flags))
                if (p.CanRead && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && seen.Add(p.Name)) yield return p;
        }
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become null.
    /// </summary>
    private static void Number(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteNullValue();
    }

    /// <summary>
    /// Kept apart from the double version so that 0.1f is written as 0.1 and not with the extra
    /// digits widening would add.
    /// </summary>
    private static void Number(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteNullValue();
    }

    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) Number(w, v);
        w.WriteEndArray();
    }

    private static void Path(Utf8JsonWriter w, string? path)
    {
        if (path is null) w.WriteNullValue();
        else w.WriteStringValue(path);
    }

    /// <summary>
    /// One "Type.Method" entry for each subscriber, in the order they are invoked.
    /// </summary>
    private static void Delegates(Utf8JsonWriter w, Delegate del)
    {
        w.WriteStartArray();
        foreach (var d in del.GetInvocationList()) w.WriteStringValue($"{d.Method.DeclaringType?.Name}.{d.Method.Name}");
        w.WriteEndArray();
    }
}
