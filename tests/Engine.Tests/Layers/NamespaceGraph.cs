using System.Text.RegularExpressions;

namespace SmileClinic.Engine.Tests.Layers;

/// <summary>
/// Reads which namespaces a source file reaches: its using lines, names written out in full
/// ("SmileClinic.Engine.UI.Image") and names qualified from a sibling folder ("UI.CanvasGroup",
/// the form a file in another engine folder may use without a using line). A qualifier counts
/// only when what follows is a type of that namespace, so "Input.BeginFrame()" on a property
/// named Input is not mistaken for a use of the Input folder.
/// </summary>
public sealed partial class NamespaceGraph
{
    private readonly string _root;
    private readonly IReadOnlyDictionary<string, HashSet<string>> _typesByFolder;

    /// <param name="root">The root namespace, e.g. "SmileClinic.Engine".</param>
    /// <param name="typesByFolder">Type names (without generic arity) declared in each first-level folder.</param>
    public NamespaceGraph(string root, IReadOnlyDictionary<string, HashSet<string>> typesByFolder)
    {
        _root = root;
        _typesByFolder = typesByFolder;
    }

    /// <summary>The first-level folders below the root that <paramref name="source"/> reaches, each with the line it does so on.</summary>
    public List<(string Folder, int Line)> Uses(string source)
    {
        var found = new List<(string, int)>();
        var lines = source.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]);
            if (line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
            foreach (Match m in FullName().Matches(line))
                if (m.Groups["root"].Value == _root) found.Add((m.Groups["folder"].Value, i + 1));
            foreach (Match m in Qualified().Matches(line))
            {
                var folder = m.Groups["folder"].Value;
                if (_typesByFolder.TryGetValue(folder, out var types) && types.Contains(m.Groups["type"].Value)) found.Add((folder, i + 1));
            }
        }
        return found;
    }

    /// <summary>The namespace a file declares, as its first-level folder below the root, or null.</summary>
    public string? DeclaredFolder(string source)
    {
        var m = Declared().Match(source);
        if (!m.Success) return null;
        var ns = m.Groups["ns"].Value;
        if (!ns.StartsWith(_root + ".", StringComparison.Ordinal)) return null;
        return ns[(_root.Length + 1)..].Split('.')[0];
    }

    private static string StripComment(string line)
    {
        var i = line.IndexOf("//", StringComparison.Ordinal);
        return i < 0 ? line : line[..i];
    }

    [GeneratedRegex(@"(?<root>[A-Za-z]+\.[A-Za-z]+)\.(?<folder>[A-Z]\w*)")]
    private static partial Regex FullName();

    [GeneratedRegex(@"(?<![\w.])(?<folder>[A-Z]\w*)\.(?<type>[A-Z]\w*)")]
    private static partial Regex Qualified();

    [GeneratedRegex(@"^\s*namespace\s+(?<ns>[\w.]+)", RegexOptions.Multiline)]
    private static partial Regex Declared();
}
