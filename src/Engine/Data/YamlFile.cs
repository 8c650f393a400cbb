using SmileClinic.Engine.Files;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>Reads one YAML document of a scene or prefab, turning every problem into a data error with its line and column.</summary>
internal static class YamlFile
{
    public static YamlNode? Parse(string text, FileBuildContext ctx) => Parse(Read(text), ctx);

    /// <summary>The parse of <paramref name="parsed"/> for this file's load; its problem becomes the file's error.</summary>
    public static YamlNode? Parse(YamlText parsed, FileBuildContext ctx)
    {
        if (parsed.Problem is { } problem) ctx.Errors.Add(new DataError(ctx.File, "", null, null, problem, parsed.Line, parsed.Column));
        return parsed.Root;
    }

    /// <summary>Parses a file's text without a context; safe on any thread.</summary>
    public static YamlText Read(string text)
    {
        if (!SafeYaml.TryLoad(text, out var documents, out var problem)) return new YamlText(text, null, problem.Reason, problem.Line, problem.Column);
        if (documents.Count != 1) return new YamlText(text, null, documents.Count == 0 ? "the file is empty" : "the file holds more than one YAML document");
        return new YamlText(text, documents[0].RootNode, null);
    }

    /// <summary>Every prefab a scene or prefab document names ("prefab: Name" in any object map, at any depth), in the order they are written.</summary>
    public static List<string> PrefabNames(YamlNode root)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var map in Mappings(root))
            foreach (var (key, value) in map.Children)
                if (key is YamlScalarNode { Value: "prefab" } && value is YamlScalarNode { Value: { Length: > 0 } name } && seen.Add(name)) names.Add(name);
        return names;
    }

    /// <summary>Every mapping of a document at any depth, in the order of the file (depth first, without recursion).</summary>
    public static IEnumerable<YamlMappingNode> Mappings(YamlNode root)
    {
        var pending = new Stack<YamlNode>();
        pending.Push(root);
        while (pending.TryPop(out var node))
        {
            switch (node)
            {
                case YamlMappingNode map:
                    yield return map;
                    // Pushed last first, so the walk goes on in the order of the file.
                    for (var i = map.Children.Count - 1; i >= 0; i--) pending.Push(map.Children[i].Value);
                    break;
                case YamlSequenceNode list:
                    for (var i = list.Children.Count - 1; i >= 0; i--) pending.Push(list.Children[i]);
                    break;
            }
        }
    }
}
