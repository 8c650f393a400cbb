/*
 * Writes the state of a running game to a stream as one indented JSON document. Write opens the
 * root object, sends the live roots of each loaded scene through the recursive WriteObject, then
 * has WriteStatics reflect over the loaded assemblies that match the prefix. Both leave the form
 * of field values to ScriptJson. Values are read while the text is written, so property getters
 * run during a dump, and each start call needs its matching end in order.
 */
using System.Reflection;
using System.Text.Json;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// The live object tree as JSON: every object (inactive ones too), its components
/// with every public field and property as it is now, and the process-wide fields of
/// the game's own classes under "static".
/// </summary>
internal static class TreeDumper
{
    /// <summary>
    /// Matched as the start of an assembly name, so longer names that begin with it are included.
    /// </summary>
    public const string GameAssemblyPrefix = "SmileClinic.Game";

    public static void Write(Runtime runtime, Stream stream, string assemblyPrefix = GameAssemblyPrefix)
    {
        // Disposing the writer flushes the last of the text but leaves the stream open for the
        // caller to close.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var manager = runtime.SceneManager;
        w.WriteStartObject();
        w.WriteString("scene", manager.ActiveSceneName);
        w.WriteNumber("index", manager.ActiveSceneIndex);
        w.WriteStartArray("roots");
        // Roots of all loaded scenes share one array, while "scene" and "index" name only the
        // active one.
        foreach (var scene in runtime.LoadedScenes())
            foreach (var root in scene.Roots)
                if (!root.IsDestroyed) WriteObject(w, root);
        w.WriteEndArray();
        w.WriteStartObject("static");
        WriteStatics(w, assemblyPrefix);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Children are followed with no depth limit, unlike field values; destroyed objects are left
    /// out along with what is under them.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("name", o.Name);
        w.WriteString("path", o.Path);
        w.WriteBoolean("active", o.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", o.ActiveInHierarchy);
        w.WriteString("tag", o.Tag);
        w.WritePropertyName("position");
        ScriptJson.Write(w, o.Position, 0);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            // A component that is not a Behaviour has no Enabled to read and is reported as
            // enabled.
            w.WriteBoolean("enabled", c is not Behaviour b || b.Enabled);
            // Field values start at depth 1, so nested containers turn into text one level sooner
            // than in an answer to get.
            w.WriteStartObject("fields");
            // The engine's own base members (object, runtime, enabled) are listed above or are plumbing.
            ScriptJson.WriteMembers(w, c, c.GetType(), c is Behaviour ? typeof(Behaviour) : typeof(Component), 1);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in o.Children)
            if (!child.IsDestroyed) WriteObject(w, child);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteStatics(Utf8JsonWriter w, string prefix)
    {
        // Only assemblies already loaded are seen. Ordinal sorting, here and for the types, keeps
        // the order steady between dumps.
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith(prefix, StringComparison.Ordinal) == true)
            .OrderBy(a => a.GetName().Name, StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries those that did, with nulls
            // for the rest, so the dump goes on with what there is.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // Leaves out structs, enums and interfaces, open generic types, whose static
                // fields cannot be read without type arguments, and names with '<', which C#
                // source cannot declare.
                if (!type.IsClass || type.IsGenericTypeDefinition || type.Name.Contains('<')) continue;
                // Constants are left out; static readonly fields stay.
                var fields = type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral).ToArray();
                if (fields.Length == 0) continue;
                w.WriteStartObject(type.Name);
                foreach (var f in fields)
                {
                    w.WritePropertyName(f.Name);
                    object? value;
                    // Reading a field may run the type's static initialiser, which can throw; the
                    // exception's type name is then written as the value.
                    try { value = f.GetValue(null); }
                    catch (Exception e) { value = $"<{e.GetType().Name}>"; }
                    ScriptJson.Write(w, value, 1);
                }
                w.WriteEndObject();
            }
        }
    }
}
