using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Files;

/// <summary>
/// The one way the engine reads YAML files: scenes, prefabs, animation controllers and
/// sound recipes. Before the document is built, its events are walked once with two
/// limits: how deep collections nest (a file nested thousands of levels deep would
/// overflow the stack of whoever walks it) and how many nodes the document holds once
/// every alias is expanded (nine levels of ten aliases are a billion nodes to any
/// reader that follows them). An alias to a node that is still open, a node that
/// contains itself, is refused too. Every problem, syntax errors included, comes back
/// as a reason with the line and column; nothing is thrown.
/// </summary>
public static class SafeYaml
{
    /// <summary>The deepest nesting of lists and mappings read; the game's deepest file uses about 20.</summary>
    public const int MaxDepth = 100;
    /// <summary>The most nodes a document may hold with its aliases expanded; the game's largest has under 5,000.</summary>
    public const int MaxNodes = 200_000;
    /// <summary>The largest YAML file read from disk.</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>The text of a YAML file, if it is a plain file within <paramref name="maxBytes"/>.</summary>
    public static bool TryReadFile(string path, out string text, out string reason, int maxBytes = MaxFileBytes)
    {
        try
        {
            text = RegularFile.ReadAllText(path, maxBytes);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            text = "";
            reason = e is FileNotFoundException ? "the file does not exist" : e.Message;
            return false;
        }
    }

    /// <summary>Parses every document of <paramref name="text"/>, within the limits above.</summary>
    public static bool TryLoad(string text, out IList<YamlDocument> documents, out YamlProblem problem)
    {
        documents = Array.Empty<YamlDocument>();
        var parser = new Parser(new StringReader(text));
        try
        {
            if (CheckLimits(parser) is { } refused)
            {
                problem = refused;
                return false;
            }
            var stream = new YamlStream();
            stream.Load(new Parser(new StringReader(text)));
            documents = stream.Documents;
            problem = default;
            return true;
        }
        catch (YamlException e)
        {
            problem = SyntaxProblem(text, e);
            return false;
        }
        catch (InvalidOperationException)
        {
            // Some malformed input trips the scanner itself; the last event read is the best position there is.
            var at = parser.Current?.End ?? Mark.Empty;
            problem = new YamlProblem("YAML syntax error: cannot read on from here (an unclosed [ or { is a common cause)", (int)at.Line, (int)at.Column);
            return false;
        }
    }

    private sealed class Open
    {
        public string? Anchor;
        public int Height;
        public long NodesAtStart;
    }

    private static YamlProblem? CheckLimits(Parser parser)
    {
        var open = new Stack<Open>();
        // Per anchor: the nodes it stands for and how many levels it reaches below itself.
        var anchors = new Dictionary<string, (long Nodes, int Height)>(StringComparer.Ordinal);
        long nodes = 0;
        while (parser.MoveNext())
        {
            var e = parser.Current!;
            switch (e)
            {
                case NodeEvent { } start when e is MappingStart or SequenceStart:
                    nodes++;
                    if (open.Count + 1 > MaxDepth) return Refused($"lists and mappings are nested more than {MaxDepth} levels deep", e);
                    open.Push(new Open { Anchor = start.Anchor.IsEmpty ? null : start.Anchor.Value, NodesAtStart = nodes });
                    break;
                case MappingEnd or SequenceEnd:
                    var done = open.Pop();
                    if (open.TryPeek(out var parent)) parent.Height = Math.Max(parent.Height, done.Height + 1);
                    if (done.Anchor is { } name) anchors[name] = (nodes - done.NodesAtStart + 1, done.Height + 1);
                    break;
                case Scalar scalar:
                    nodes++;
                    if (!scalar.Anchor.IsEmpty) anchors[scalar.Anchor.Value] = (1, 0);
                    break;
                case AnchorAlias alias:
                    var target = alias.Value.Value;
                    if (open.Any(o => o.Anchor == target)) return Refused($"alias *{target} refers to a node that contains it", e);
                    if (!anchors.TryGetValue(target, out var size)) return Refused($"alias *{target} has no anchor &{target} before it", e);
                    nodes += size.Nodes;
                    if (open.TryPeek(out var holder)) holder.Height = Math.Max(holder.Height, size.Height);
                    if (open.Count + size.Height > MaxDepth) return Refused($"alias *{target} nests lists and mappings more than {MaxDepth} levels deep", e);
                    break;
            }
            if (nodes > MaxNodes) return Refused($"the file holds more than {MaxNodes} nodes once its aliases are expanded", e);
        }
        return null;
    }

    private static YamlProblem Refused(string reason, ParsingEvent at) => new(reason, (int)at.Start.Line, (int)at.Start.Column);

    private static YamlProblem SyntaxProblem(string text, YamlException e)
    {
        var message = e.InnerException is YamlException inner && inner.Message.Length > 0 ? inner.Message : e.Message;
        // YamlDotNet puts the position in front of or behind its message; the problem carries it apart.
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        if (message.StartsWith("(Line", StringComparison.Ordinal) && cut >= 0) message = message[(cut + 3)..];
        var tail = message.IndexOf(" Line: ", StringComparison.Ordinal);
        if (tail > 0) message = message[..tail];
        // A tab is reported where the scanner's mapping began, often 1:1; the tab itself is what the author needs.
        if (message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FirstIndentTab(text) is { } tab)
            return new YamlProblem("YAML syntax error: a tab in the indentation (indent with spaces)", tab.Line, tab.Column);
        return new YamlProblem("YAML syntax error: " + message.TrimEnd('.', ' '), (int)e.Start.Line, (int)e.Start.Column);
    }

    private static (int Line, int Column)? FirstIndentTab(string text)
    {
        var line = 1;
        var column = 1;
        var inIndent = true;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                line++;
                column = 1;
                inIndent = true;
                continue;
            }
            if (c == '\t' && inIndent) return (line, column);
            if (c != ' ' && c != '-') inIndent = false;
            column++;
        }
        return null;
    }
}
