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

    /// <summary>A file read and parsed on a worker ahead of its load, with the stamp of the file it was read from.</summary>
    private sealed record ReadAheadFile(string Path, string Stamp, FileBuildContext Context, YamlNode? Root, DataError? ReadError);

    private Task<ReadAheadFile>? _ahead;

    /// <summary>
    /// Reads and parses a scene file on a worker, so that its load, when it comes, only builds
    /// the objects. One file is held at a time; a load of any other file lets it go, and a file
    /// changed since it was read is read again.
    /// </summary>
    public void ReadAhead(string path, string? label = null)
    {
        label ??= path;
        _ahead = Task.Run(() => Read(path, label));
    }

    public SceneFileResult Load(string path, string? label = null)
    {
        label ??= path;
        var ahead = TakeReadAhead(path, label);
        var file = ahead ?? Read(path, label);
        return file.ReadError is { } error ? new SceneFileResult(label, null, [], [error]) : Finish(file.Context, file.Root);
    }

    private ReadAheadFile? TakeReadAhead(string path, string label)
    {
        var task = _ahead;
        _ahead = null;
        if (task is null) return null;
        try
        {
            var file = task.Result;
            return file.Path == path && file.Context.File == label && file.Stamp == StampOf(path) ? file : null;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    private static string StampOf(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? $"{info.Length}-{info.LastWriteTimeUtc.Ticks}" : "";
    }

    private ReadAheadFile Read(string path, string label)
    {
        var stamp = StampOf(path);
        var ctx = new FileBuildContext(label, Services, Prefabs, isPrefab: false);
        if (!SafeYaml.TryReadFile(path, out var text, out var reason))
            return new ReadAheadFile(path, stamp, ctx, null, new DataError(label, "", null, null, $"could not be read: {reason}"));
        return new ReadAheadFile(path, stamp, ctx, YamlFile.Parse(text, ctx), null);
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
