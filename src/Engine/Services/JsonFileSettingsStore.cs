using System.Text.Encodings.Web;
using System.Text.Json;
using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Services;

/// <summary>
/// The player's settings as <c>settings.json</c> in the data directory the host gives.
/// Integers and strings are kept in separate tables, so a key written as an integer
/// never reads back as a string. The file is read once when the store is made and
/// written only by <see cref="Flush"/>, and only when something changed.
///
/// A write never leaves a half-written settings file behind: the new content goes
/// to a temporary file in the same directory, is flushed to the disk, and then
/// renamed over the old file in one step. A crash before the rename leaves the old
/// file intact and a stale temporary file, which the next start removes. A file
/// that cannot be read or has the wrong shape is moved aside (never silently lost),
/// reported in the log, and the store starts empty; so is anything at the path that
/// is not a plain file (a named pipe would block the start, a link to a device would
/// read without end) or is larger than <see cref="MaxFileBytes"/>.
///
/// A settings file the player made read-only is left as it is: changes stay in memory,
/// one line says they cannot be saved, and the game plays on. Every member takes a
/// lock, so a signal handler may flush while the game loop runs.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;
    /// <summary>The largest settings file read; a few hundred keys take a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly SettingsValues _values = new();
    // Signals and the timed save flush from other threads than the game's.
    private readonly object _gate = new();
    private bool _dirty;
    private bool _readOnlyReported;
    private bool _writeFailureReported;

    public JsonFileSettingsStore(string dataDirectory, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        DataDirectory = System.IO.Path.GetFullPath(dataDirectory);
        FilePath = System.IO.Path.Combine(DataDirectory, FileName);
        _log = log;
        RemoveStaleTempFiles();
        Load();
    }

    public string DataDirectory { get; }
    public string FilePath { get; }

    /// <summary>Where a damaged settings file was moved at start, if there was one.</summary>
    public string? DamagedFileKeptAs { get; private set; }

    public bool IsDirty => _dirty;

    /// <summary>Successful writes of the file since the store was made.</summary>
    public int WriteCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) _dirty |= _values.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        lock (_gate) _dirty |= _values.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        lock (_gate) _dirty |= _values.DeleteKey(key);
    }

    public void DeleteAll()
    {
        lock (_gate) _dirty |= _values.DeleteAll();
    }

    /// <summary>
    /// Writes the file if anything changed. A disk that refuses the write is logged once and
    /// the changes stay pending for the next flush; the game goes on either way.
    /// </summary>
    public void Flush()
    {
        lock (_gate) FlushLocked();
    }

    private void FlushLocked()
    {
        if (!_dirty || IsReadOnlyFile()) return;
        try
        {
            SafeFile.Replace(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, s_writerOptions);
                Write(writer);
            });
            _dirty = false;
            WriteCount++;
            _writeFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Retried at every flush (once a second while something changed): said once until a write works again.
            if (!_writeFailureReported) _log.Error($"Settings could not be written to {FilePath}: {e.Message}");
            _writeFailureReported = true;
        }
    }

    // Renaming over a read-only file would quietly undo the player's choice to protect it.
    private bool IsReadOnlyFile()
    {
        try
        {
            if (!File.Exists(FilePath) || (File.GetAttributes(FilePath) & FileAttributes.ReadOnly) == 0) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!_readOnlyReported)
        {
            _readOnlyReported = true;
            _log.Error($"Settings cannot be saved: {FilePath} is read-only, so it is kept as it is; changes last until the game ends");
        }
        return true;
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("ints");
        foreach (var (key, value) in _values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in _values.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (RegularFile.KindOf(FilePath) == FileKind.Missing) return;
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (InvalidDataException e)
        {
            KeepDamagedFile(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepDamagedFile($"unreadable ({e.Message})");
            return;
        }

        try
        {
            // Editors on some systems start a UTF-8 file with a byte-order mark; it is not damage.
            using var doc = JsonDocument.Parse(RegularFile.WithoutBom(bytes).ToArray());
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            _values.Ints.Clear();
            _values.Strings.Clear();
            KeepDamagedFile(e.Message);
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v))
            throw new InvalidDataException("no format version number");
        if (v != FormatVersion) throw new InvalidDataException($"format version {v} is not {FormatVersion}");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'ints' is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var value))
                    throw new InvalidDataException($"'ints.{p.Name}' is not a whole number in range");
                _values.Ints[p.Name] = value;
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'strings' is not an object");
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'strings.{p.Name}' is not a string");
                _values.Ints.Remove(p.Name);
                _values.Strings[p.Name] = p.Value.GetString()!;
            }
        }
    }

    private void KeepDamagedFile(string reason)
    {
        try
        {
            var aside = SafeFile.MoveAside(FilePath, "settings", ".json");
            DamagedFileKeptAs = aside;
            _log.Error($"Settings file {FilePath} is damaged ({reason}); kept as {System.IO.Path.GetFileName(aside)}, starting with fresh settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings file {FilePath} is damaged ({reason}) and could not be moved aside ({e.Message}); starting with fresh settings");
        }
    }

    private void RemoveStaleTempFiles() =>
        SafeFile.RemoveStaleTemporaries(DataDirectory, FileName,
            stale => _log.Warning($"Removed {stale} left by an interrupted settings write"));
}
