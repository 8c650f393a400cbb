using SmileClinic.Engine.Core;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Scenes;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// Reads scene files (name + a list of root objects) into loose object trees and
/// makes scene builders of them. A file is read whole before anything is handed
/// out, so every error in it is reported together and a broken file never
/// produces half a scene.
/// </summary>
public sealed class SceneFileLoader
{
    public const string FileSuffix = ".scene.yaml";

    public SceneFileLoader(DataServices services, PrefabLibrary prefabs)
    {
        Services = services;
        Prefabs = prefabs;
    }

    public DataServices Services { get; }
    public PrefabLibrary Prefabs { get; }

    /// <summary>How many files read ahead are held at once; asking for more lets the oldest go.</summary>
    public const int MaxReadAhead = 3;

    // By path, oldest first; touched by the game's thread and by the content loader before the
    // game starts, so under a lock.
    private readonly List<(string Path, ParseAhead Parse)> _ahead = new();
    private readonly Lock _lock = new();

    /// <summary>
    /// Reads and parses a scene file on a worker, and the prefabs it names, so that its load,
    /// when it comes, only builds the objects. A few files are held at a time. The load reads
    /// the file again and uses the parse only when the text is still the same, so a file
    /// changed since is never built from its old text. A load that comes before the worker
    /// is done parses the file itself rather than wait.
    /// </summary>
    public void ReadAhead(string path)
    {
        var parse = new ParseAhead(() => SafeYaml.TryReadFile(path, out var text, out _) ? text : null);
        lock (_lock)
        {
            // Asked for twice (the build order and the game both expect it), one read is enough:
            // the load checks the text anyway.
            if (_ahead.Any(a => a.Path == path)) return;
            if (_ahead.Count >= MaxReadAhead) _ahead.RemoveAt(0);
            _ahead.Add((path, parse));
        }
        Task.Run(() =>
        {
            if (parse.Run()?.Root is not { } root) return;
            Prefabs.ReadAhead(YamlFile.PrefabNames(root));
            ArtAhead.LookUp(root, Services);
        });
    }

    /// <summary>Whether the read-ahead of this file is done and waiting for its load.</summary>
    internal bool HasReadAhead(string path)
    {
        lock (_lock) return _ahead.Any(a => a.Path == path && a.Parse.IsFinished);
    }

    public SceneFileResult Load(string path, string? label = null)
    {
        label ??= path;
        var ctx = new FileBuildContext(label, Services, Prefabs, isPrefab: false);
        var ahead = TakeReadAhead(path);
        if (!SafeYaml.TryReadFile(path, out var text, out var reason))
            return new SceneFileResult(label, null, [], [new DataError(label, "", null, null, $"could not be read: {reason}")]);
        var parsed = ahead is not null && string.Equals(ahead.Text, text, StringComparison.Ordinal) ? ahead : YamlFile.Read(text);
        return Finish(ctx, YamlFile.Parse(parsed, ctx));
    }

    /// <summary>The parse read ahead for this path if a worker has finished it; null otherwise.</summary>
    private YamlText? TakeReadAhead(string path)
    {
        ParseAhead? parse = null;
        lock (_lock)
        {
            var i = _ahead.FindIndex(a => a.Path == path);
            if (i >= 0)
            {
                parse = _ahead[i].Parse;
                _ahead.RemoveAt(i);
            }
        }
        return parse?.Take();
    }

    /// <summary>Reads scene YAML held in memory; <paramref name="label"/> names it in errors and gives the expected scene name.</summary>
    public SceneFileResult LoadText(string yaml, string label)
    {
        var ctx = new FileBuildContext(label, Services, Prefabs, isPrefab: false);
        return Finish(ctx, YamlFile.Parse(yaml, ctx));
    }

    private static SceneFileResult Finish(FileBuildContext ctx, YamlNode? parsed)
    {
        var label = ctx.File;
        string? name = null;
        if (parsed is { } root)
        {
            if (root is YamlMappingNode map) name = BuildScene(map, ctx);
            else ctx.Error(root, "", null, null, "a scene file is a map with 'name' and 'objects'");
        }
        ReferenceResolver.Resolve(ctx);
        return ctx.Errors.Count == 0
            ? new SceneFileResult(label, name, ctx.Roots.ToArray(), []) { Warnings = ctx.Warnings.ToArray() }
            : new SceneFileResult(label, name, [], ctx.Errors.ToArray()) { Warnings = ctx.Warnings.ToArray() };
    }

    private static string? BuildScene(YamlMappingNode map, FileBuildContext ctx)
    {
        string? name = null;
        var builder = new ObjectTreeBuilder(ctx);
        foreach (var (keyNode, value) in map.Children)
        {
            switch ((keyNode as YamlScalarNode)?.Value)
            {
                case "name":
                    name = (value as YamlScalarNode)?.Value;
                    if (string.IsNullOrEmpty(name)) ctx.Error(value, "", null, "name", "expected the scene's name");
                    break;
                case "objects":
                    if (value is YamlSequenceNode objects)
                    {
                        foreach (var item in objects.Children)
                            if (builder.Build(item, "") is { } obj) ctx.Roots.Add(obj);
                    }
                    else if (!YamlValues.IsNull(value)) ctx.Error(value, "", null, "objects", $"expected a list of objects, got {YamlValues.Describe(value)}");
                    break;
                default:
                    ctx.Error(keyNode, "", null, null, $"unknown scene key {YamlValues.Describe(keyNode)} (known: name, objects)");
                    break;
            }
        }
        if (name is null) ctx.Error(map, "", null, "name", "the scene has no name");
        var fileName = Path.GetFileName(ctx.File);
        if (name is not null && fileName.EndsWith(FileSuffix, StringComparison.Ordinal) && fileName[..^FileSuffix.Length] != name)
            ctx.Error(map, "", null, "name", $"the scene is named '{name}' but its file says '{fileName[..^FileSuffix.Length]}'");
        return name;
    }

    /// <summary>
    /// A builder for SceneManager.AddToBuild. The file is read each time the scene loads;
    /// when it has errors they all go to the log and the load is refused by throwing,
    /// which leaves the game in the scene it was in.
    /// </summary>
    public SceneBuilder CreateBuilder(string path, string? label = null) => scene =>
    {
        var result = Load(path, label);
        Fill(scene, result);
    };

    internal static void Fill(Scene scene, SceneFileResult result)
    {
        foreach (var warning in result.Warnings) scene.Runtime.Log.Warning(warning.ToString());
        if (!result.Succeeded)
        {
            foreach (var error in result.Errors) scene.Runtime.Log.Error(error.ToString());
            throw new SceneDataException(result.File, result.Errors);
        }
        foreach (var root in result.Roots) scene.Add(root);
    }
}
