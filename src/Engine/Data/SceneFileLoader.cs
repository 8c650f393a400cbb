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

    public SceneFileResult Load(string path, string? label = null)
    {
        label ??= path;
        string text;
        if (!SafeYaml.TryReadFile(path, out text, out var reason))
            return new SceneFileResult(label, null, [], [new DataError(label, "", null, null, $"could not be read: {reason}")]);
        return LoadText(text, label);
    }

    /// <summary>Reads scene YAML held in memory; <paramref name="label"/> names it in errors and gives the expected scene name.</summary>
    public SceneFileResult LoadText(string yaml, string label)
    {
        var ctx = new FileBuildContext(label, Services, Prefabs, isPrefab: false);
        string? name = null;
        if (YamlFile.Parse(yaml, ctx) is { } root)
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
