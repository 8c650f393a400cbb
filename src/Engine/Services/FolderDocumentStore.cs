using System.Text;
using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Services;

/// <summary>
/// Documents as UTF-8 files in the player's data directory ("stickers" is stickers.json),
/// written the way the settings are (<see cref="SafeFile"/>): temporary file, flush, rename.
/// What a crashed write left is cleared the first time a document is touched.
/// </summary>
public sealed class FolderDocumentStore : IDocumentStore
{
    private const string Extension = ".json";

    private readonly Log _log;
    private readonly Action<string>? _beforeRename;
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    /// <param name="beforeRename">For tests: runs with the flushed temporary file just before each rename.</param>
    public FolderDocumentStore(string dataDirectory, Log log, Action<string>? beforeRename = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        _log = log;
        _beforeRename = beforeRename;
    }

    public string DataDirectory { get; }

    /// <summary>The largest document read; the game's documents are a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public string PathOf(string name) => Path.Combine(DataDirectory, name + Extension);

    public string? Read(string name)
    {
        var path = PathOf(name);
        ClearCrashLeftovers(name);
        try
        {
            // Only a plain file of sane size: a named pipe would block the game, a device link never end.
            return RegularFile.KindOf(path) == FileKind.Missing ? null : RegularFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InvalidDataException e)
        {
            SetAside(name, e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(name, $"unreadable ({e.Message})");
            return null;
        }
    }

    public bool Write(string name, string text)
    {
        var path = PathOf(name);
        ClearCrashLeftovers(name);
        try
        {
            var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text);
            SafeFile.Replace(path, stream => stream.Write(bytes), _beforeRename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{path} could not be written: {e.Message}");
            return false;
        }
    }

    public void SetAside(string name, string reason)
    {
        var path = PathOf(name);
        try
        {
            if (RegularFile.KindOf(path) == FileKind.Missing) return;
            var aside = SafeFile.MoveAside(path, name, Extension);
            _log.Error($"{path} is damaged ({reason}); kept as {Path.GetFileName(aside)}, starting afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{path} is damaged ({reason}) and could not be moved aside ({e.Message}); starting afresh");
        }
    }

    private void ClearCrashLeftovers(string name)
    {
        if (!_checked.Add(name)) return;
        SafeFile.RemoveStaleTemporaries(DataDirectory, name + Extension,
            stale => _log.Warning($"Removed {stale} left by an interrupted write of {name + Extension}"));
    }
}
