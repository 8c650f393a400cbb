using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Services;

/// <summary>
/// Text resources from the content folder: "Levels" reads Levels.xml (or .json, .txt,
/// .yaml, first found in that order); "Data/Tips" reads a file under Data/. Names come
/// from content and code, so they are treated as data: a name that could reach outside
/// the folder (parent steps, rooted paths, backslashes, drive letters) is refused and logged.
/// </summary>
public sealed class FolderResourceProvider : IResourceProvider
{
    private static readonly string[] s_extensions = { ".xml", ".json", ".txt", ".yaml" };

    private readonly Log _log;

    public FolderResourceProvider(string contentFolder, Log log)
    {
        Folder = System.IO.Path.GetFullPath(contentFolder);
        _log = log;
    }

    public string Folder { get; }

    /// <summary>The largest text resource read; the level definition is a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public string? LoadText(string name)
    {
        if (!IsSafeName(name))
        {
            _log.Error($"Resource name '{name}' refused: names are plain names below the content folder");
            return null;
        }
        var folderWithSlash = Folder.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Folder : Folder + System.IO.Path.DirectorySeparatorChar;
        foreach (var extension in s_extensions)
        {
            var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(Folder, name.Replace('/', System.IO.Path.DirectorySeparatorChar) + extension));
            // Belt and braces after the name check: the resolved file must still be inside the folder.
            if (!path.StartsWith(folderWithSlash, StringComparison.Ordinal)) return null;
            if (!File.Exists(path)) continue;
            try { return RegularFile.ReadAllText(path, MaxFileBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _log.Error($"Resource '{name}' could not be read from {path}: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return false;
        if (name.StartsWith('/') || System.IO.Path.IsPathRooted(name)) return false;
        foreach (var segment in name.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}
