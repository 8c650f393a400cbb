using System.Text.Encodings.Web;
using System.Text.Json;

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
/// reported in the log, and the store starts empty.
/// </summary>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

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

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed. A disk that refuses the write is logged and the
    /// changes stay pending for the next flush; the game goes on either way.
    /// </summary>
    public void Flush()
    {
        if (!_dirty) return;
        try
        {
            SafeFile.Replace(FilePath, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, s_writerOptions);
                Write(writer);
            });
            _dirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be written to {FilePath}: {e.Message}");
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("ints");
        foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(key, value);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepDamagedFile($"unreadable ({e.Message})");
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            Read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException)
        {
            _ints.Clear();
            _strings.Clear();
            KeepDamagedFile(e.Message);
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
            throw new InvalidDataException("no format version");
        if (v != FormatVersion) throw new InvalidDataException($"format version {v} is not {FormatVersion}");
        if (root.TryGetProperty("ints", out var ints))
        {
            if (ints.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'ints' is not an object");
            foreach (var p in ints.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var value))
                    throw new InvalidDataException($"'ints.{p.Name}' is not a whole number in range");
                _ints[p.Name] = value;
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            if (strings.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'strings' is not an object");
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"'strings.{p.Name}' is not a string");
                _ints.Remove(p.Name);
                _strings[p.Name] = p.Value.GetString()!;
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
