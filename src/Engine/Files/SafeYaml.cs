using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Files;

/// <summary>
/// The one way the engine reads YAML files: scenes, prefabs, animation controllers and
/// sound recipes. Each event is checked against two limits before the document builder
/// takes it: how deep collections nest (a file nested thousands of levels deep would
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
        // One pass: the limits are checked on each event before the document builder sees it,
        // so the builder never nests past the limit or follows a refused alias.
        var limited = new LimitedParser(new Parser(new StringReader(text)));
        try
        {
            var stream = new YamlStream();
            stream.Load(limited);
            documents = stream.Documents;
            problem = default;
            return true;
        }
        catch (LimitRefusal)
        {
            documents = Array.Empty<YamlDocument>();
            problem = limited.Problem;
            return false;
        }
        catch (Exception)
        {
            // A file that does not read is rare: read it again the careful way, the limits over
            // the whole of it first, so a limit broken further down is still the reason given.
            return TryLoadInTwoPasses(text, out documents, out problem);
        }
    }

    private static bool TryLoadInTwoPasses(string text, out IList<YamlDocument> documents, out YamlProblem problem)
    {
        documents = Array.Empty<YamlDocument>();
        var parser = new Parser(new StringReader(text));
        try
        {
            var limits = new Limits();
            while (parser.MoveNext())
            {
                if (limits.Check(parser.Current!) is { } refused)
                {
                    problem = refused;
                    return false;
                }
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

    /// <summary>Hands a parser's events on one by one, each checked against the limits first.</summary>
    private sealed class LimitedParser(Parser inner) : IParser
    {
        private readonly Limits _limits = new();

        public YamlProblem Problem { get; private set; }

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            if (_limits.Check(inner.Current!) is not { } refused) return true;
            Problem = refused;
            throw new LimitRefusal();
        }
    }

    private sealed class LimitRefusal : Exception;

    private sealed class Open
    {
        public string? Anchor;
        public int Height;
        public long NodesAtStart;
    }

    /// <summary>The limits, kept up event by event.</summary>
    private sealed class Limits
    {
        private readonly Stack<Open> _open = new();
        // Per anchor: the nodes it stands for and how many levels it reaches below itself.
        private readonly Dictionary<string, (long Nodes, int Height)> _anchors = new(StringComparer.Ordinal);
        private long _nodes;

        public YamlProblem? Check(ParsingEvent e)
        {
            switch (e)
            {
                case NodeEvent { } start when e is MappingStart or SequenceStart:
                    _nodes++;
                    if (_open.Count + 1 > MaxDepth) return Refused($"lists and mappings are nested more than {MaxDepth} levels deep", e);
                    _open.Push(new Open { Anchor = start.Anchor.IsEmpty ? null : start.Anchor.Value, NodesAtStart = _nodes });
                    break;
                case MappingEnd or SequenceEnd:
                    var done = _open.Pop();
                    if (_open.TryPeek(out var parent)) parent.Height = Math.Max(parent.Height, done.Height + 1);
                    if (done.Anchor is { } name) _anchors[name] = (_nodes - done.NodesAtStart + 1, done.Height + 1);
                    break;
                case Scalar scalar:
                    _nodes++;
                    if (!scalar.Anchor.IsEmpty) _anchors[scalar.Anchor.Value] = (1, 0);
                    break;
                case AnchorAlias alias:
                    var target = alias.Value.Value;
                    foreach (var o in _open)
                        if (o.Anchor == target) return Refused($"alias *{target} refers to a node that contains it", e);
                    if (!_anchors.TryGetValue(target, out var size)) return Refused($"alias *{target} has no anchor &{target} before it", e);
                    _nodes += size.Nodes;
                    if (_open.TryPeek(out var holder)) holder.Height = Math.Max(holder.Height, size.Height);
                    if (_open.Count + size.Height > MaxDepth) return Refused($"alias *{target} nests lists and mappings more than {MaxDepth} levels deep", e);
                    break;
            }
            if (_nodes > MaxNodes) return Refused($"the file holds more than {MaxNodes} nodes once its aliases are expanded", e);
            return null;
        }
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
