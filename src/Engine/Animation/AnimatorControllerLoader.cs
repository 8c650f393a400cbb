using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Animation;

/// <summary>
/// Reads one "*.controller.yaml" file (format: content/animations/README.md) into a
/// controller with its clips. Every problem is an <see cref="AnimationFormatException"/>
/// naming the file, the state or clip, the key and the reason.
/// </summary>
public static class AnimatorControllerLoader
{
    public const string Extension = ".controller.yaml";

    public static AnimatorController LoadFile(string path)
    {
        if (!SafeYaml.TryReadFile(path, out var text, out var reason)) throw new AnimationFormatException(path, "file", reason, 0);
        return Load(text, path);
    }

    /// <summary>Parses file text; <paramref name="fileName"/> is used in errors and, without a "name:" key, as the controller's name.</summary>
    public static AnimatorController Load(string yaml, string fileName) =>
        new ControllerFileParser(fileName).Parse(yaml, NameFromFile(fileName));

    public static string NameFromFile(string path)
    {
        var name = Path.GetFileName(path);
        return name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? name[..^Extension.Length] : Path.GetFileNameWithoutExtension(name);
    }
}
