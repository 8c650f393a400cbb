using System.Collections.Concurrent;
using System.Diagnostics;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// The prefabs by name. A prefab file is read the first time something asks for
/// it and kept as a template: a loose object tree, never part of a scene, that
/// instances are cloned from. A prefab may contain instances of other prefabs;
/// one that ends up containing itself is reported as a cycle. Files a scene is going to
/// need can be parsed on workers beforehand (<see cref="ReadAhead"/>); building a template
/// stays on the game's thread, at the load or a little between frames before it
/// (<see cref="BuildReadAhead"/>).
/// </summary>
public sealed class PrefabLibrary
{
    public const string FileSuffix = ".prefab.yaml";

    private readonly Dictionary<string, Source> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabLoadResult> _loaded = new(StringComparer.Ordinal);
    private readonly List<string> _building = new();
    private readonly List<DataError> _indexErrors = new();
    // Parses made on workers, taken by the load that builds the template. The lock orders the
    // workers' look-ups against the game thread's changes to the sources and the templates.
    private readonly ConcurrentDictionary<string, ParseAhead> _ahead = new(StringComparer.Ordinal);
    // The same names in the order they were asked for, for building ahead (BuildReadAhead).
    private readonly ConcurrentQueue<string> _aheadOrder = new();
    private readonly Lock _lock = new();

    public PrefabLibrary(DataServices services) => Services = services;

    public DataServices Services { get; }
    public IReadOnlyCollection<string> Names => _sources.Keys;

    /// <summary>Problems found while indexing (two files with one prefab name).</summary>
    public IReadOnlyList<DataError> IndexErrors => _indexErrors;

    public bool Contains(string name) => _sources.ContainsKey(name);

    /// <summary>Adds every *.prefab.yaml below a folder; <paramref name="labelRoot"/> shortens file names in errors.</summary>
    public void AddDirectory(string directory, string? labelRoot = null)
    {
        if (!Directory.Exists(directory)) return;
        foreach (var path in Directory.EnumerateFiles(directory, "*" + FileSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            AddFile(path, labelRoot is null ? path : Path.GetRelativePath(labelRoot, path).Replace('\\', '/'));
    }

    public void AddFile(string path, string? label = null)
    {
        var fileName = Path.GetFileName(path);
        var name = fileName.EndsWith(FileSuffix, StringComparison.Ordinal) ? fileName[..^FileSuffix.Length] : Path.GetFileNameWithoutExtension(fileName);
        Add(name, new Source(label ?? path, () => RegularFile.ReadAllText(path, SafeYaml.MaxFileBytes)));
    }

    /// <summary>A prefab held in memory (tests, tools).</summary>
    public void AddText(string name, string yaml, string? label = null) => Add(name, new Source(label ?? name + FileSuffix, () => yaml));

    private void Add(string name, Source source)
    {
        if (_sources.TryGetValue(name, out var existing))
        {
            _indexErrors.Add(new DataError(source.Label, "", null, null, $"prefab name '{name}' is already used by {existing.Label}"));
            return;
        }
        lock (_lock)
        {
            _sources.Add(name, source);
            _loaded.Remove(name);
        }
    }

    /// <summary>Forgets loaded templates so the files are read again on next use.</summary>
    public void ClearCache()
    {
        lock (_lock)
        {
            _loaded.Clear();
            _ahead.Clear();
            _aheadOrder.Clear();
        }
    }

    /// <summary>
    /// Starts parsing these prefabs' files on a worker, and in turn the prefabs those name, in
    /// the order a load builds them, so that the load only builds their objects. Prefabs already
    /// built or unknown are skipped; one the load reaches before the worker is parsed by the load
    /// itself. A file changed before its load is parsed again then: a parse is only used for
    /// the very text the load reads.
    /// </summary>
    public void ReadAhead(IEnumerable<string> names)
    {
        var queued = Queue(names);
        if (queued.Count > 0) Task.Run(() => ParseInOrder(queued));
    }

    private List<ParseAhead> Queue(IEnumerable<string> names)
    {
        var queued = new List<ParseAhead>();
        lock (_lock)
        {
            foreach (var name in names)
            {
                if (_loaded.ContainsKey(name) || !_sources.TryGetValue(name, out var source) || _ahead.ContainsKey(name)) continue;
                var parse = new ParseAhead(source.Read);
                _ahead[name] = parse;
                _aheadOrder.Enqueue(name);
                queued.Add(parse);
            }
        }
        return queued;
    }

    /// <summary>Depth first, as a load meets nested prefabs.</summary>
    private void ParseInOrder(List<ParseAhead> queued)
    {
        foreach (var parse in queued)
        {
            if (parse.Run()?.Root is not { } root) continue;
            if (Queue(YamlFile.PrefabNames(root)) is { Count: > 0 } nested) ParseInOrder(nested);
            ArtAhead.LookUp(root, Services);
        }
    }

    /// <summary>
    /// Builds the templates of prefabs read ahead whose files are parsed, in the order they were
    /// asked for, until <paramref name="budget"/> is spent (at least one); for the game's thread
    /// between frames, so that a scene's load finds them built. True while more are to come.
    /// </summary>
    public bool BuildReadAhead(TimeSpan budget)
    {
        var start = Stopwatch.GetTimestamp();
        while (_aheadOrder.TryPeek(out var name))
        {
            if (!_ahead.TryGetValue(name, out var parse))
            {
                // Built already by a load, or let go.
                _aheadOrder.TryDequeue(out _);
                continue;
            }
            if (!parse.IsFinished) return true;
            _aheadOrder.TryDequeue(out _);
            Load(name);
            if (Stopwatch.GetElapsedTime(start) >= budget) return !_aheadOrder.IsEmpty;
        }
        return false;
    }

    /// <summary>Whether this prefab's template is built (or its errors known).</summary>
    internal bool IsBuilt(string name) => _loaded.ContainsKey(name);

    /// <summary>Whether a parse made ahead is waiting for this prefab's load.</summary>
    internal bool HasReadAhead(string name) => _ahead.TryGetValue(name, out var parse) && parse.IsFinished;

    /// <summary>The parse of <paramref name="text"/>: the one made ahead when it was made of the same text.</summary>
    private YamlText ParseOf(string name, string text)
    {
        if (_ahead.TryRemove(name, out var ahead) && ahead.Take() is { } parsed && string.Equals(parsed.Text, text, StringComparison.Ordinal))
            return parsed;
        return YamlFile.Read(text);
    }

    public PrefabLoadResult Load(string name)
    {
        if (_loaded.TryGetValue(name, out var cached)) return cached;
        if (!_sources.TryGetValue(name, out var source))
            return new PrefabLoadResult(name, name + FileSuffix, null, [new DataError(name + FileSuffix, "", null, null, $"missing prefab '{name}'")]);

        _building.Add(name);
        var ctx = new FileBuildContext(source.Label, Services, this, isPrefab: true);
        SceneObject? template = null;
        try
        {
            string? text = null;
            try { text = source.Read(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                ctx.Error(null, "", null, null, $"could not be read: {e.Message}");
            }
            if (text is not null && YamlFile.Parse(ParseOf(name, text), ctx) is { } rootNode)
            {
                template = new ObjectTreeBuilder(ctx).Build(rootNode, "", defaultName: name);
                if (template is not null)
                {
                    ctx.Roots.Add(template);
                    ReferenceResolver.Resolve(ctx);
                }
            }
        }
        finally
        {
            _building.RemoveAt(_building.Count - 1);
        }
        var result = new PrefabLoadResult(name, source.Label, ctx.Errors.Count == 0 ? template : null, ctx.Errors.ToArray())
        {
            Warnings = ctx.Warnings.ToArray(),
        };
        lock (_lock)
        {
            _loaded[name] = result;
            _ahead.TryRemove(name, out _);
        }
        return result;
    }

    public SceneObject? GetTemplate(string name) => Load(name).Template;

    /// <summary>A new live copy of the prefab under <paramref name="parent"/> (or at the active scene's root).</summary>
    public SceneObject Instantiate(Runtime runtime, string name, SceneObject? parent = null)
    {
        var result = Load(name);
        if (result.Template is null) throw new SceneDataException(result.File, result.Errors);
        return runtime.Instantiate(result.Template, parent);
    }

    /// <summary>The template an instance in another file is cloned from; problems are reported in that file.</summary>
    internal SceneObject? TemplateFor(string name, FileBuildContext requester, YamlNode node, string objectPath)
    {
        if (!_sources.ContainsKey(name))
        {
            requester.Error(node, objectPath, null, "prefab", $"missing prefab '{name}'");
            return null;
        }
        var cycleStart = _building.IndexOf(name);
        if (cycleStart >= 0)
        {
            var chain = string.Join(" -> ", _building.Skip(cycleStart).Append(name));
            requester.Error(node, objectPath, null, "prefab", $"prefab cycle: {chain}");
            return null;
        }
        var result = Load(name);
        requester.IncludePrefabWarnings(result.Warnings);
        if (result.Template is not null) return result.Template;
        requester.Error(node, objectPath, null, "prefab", $"prefab '{name}' has errors ({result.File})");
        requester.IncludePrefabErrors(name, result.Errors);
        return null;
    }

    private sealed record Source(string Label, Func<string> Read);
}
