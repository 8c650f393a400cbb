using SmileClinic.Engine.Files;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>Reads one YAML document of a scene or prefab, turning every problem into a data error with its line and column.</summary>
internal static class YamlFile
{
    public static YamlNode? Parse(string text, FileBuildContext ctx)
    {
        if (!SafeYaml.TryLoad(text, out var documents, out var problem))
        {
            ctx.Errors.Add(new DataError(ctx.File, "", null, null, problem.Reason, problem.Line, problem.Column));
            return null;
        }
        if (documents.Count != 1)
        {
            ctx.Errors.Add(new DataError(ctx.File, "", null, null, documents.Count == 0 ? "the file is empty" : "the file holds more than one YAML document"));
            return null;
        }
        return documents[0].RootNode;
    }
}
