using System.Text.Json;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// The operators' switches as <c>remote-config.json</c> in the data directory: one JSON object
/// of booleans and whole numbers. No file: every key reads its default. A value of the wrong
/// type reads the default and is reported once, naming the key and the file. A file that is
/// not such an object is moved aside (never silently lost), reported, and every key reads its
/// default; so is anything there that is not a plain file of at most <see cref="MaxFileBytes"/>.
/// </summary>
internal sealed class JsonFileRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;

    public JsonFileRemoteConfig(string dataDirectory, Log log)
    {
        _log = log;
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        Load();
    }

    public string FilePath { get; }
    public string? DamagedFileKeptAs { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        return WrongType(key, "true or false", defaultValue);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var value)) return defaultValue;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        return WrongType(key, "a whole number", defaultValue);
    }

    private T WrongType<T>(string key, string expected, T defaultValue)
    {
        if (_reported.Add(key))
            _log.Warning($"{FilePath}: '{key}' should be {expected}; using the default {defaultValue}");
        return defaultValue;
    }

    private void Load()
    {
        if (RegularFile.KindOf(FilePath) == FileKind.Missing) return;
        try
        {
            using var document = JsonDocument.Parse(RegularFile.ReadAllText(FilePath, MaxFileBytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not one JSON object");
            foreach (var property in document.RootElement.EnumerateObject()) _values[property.Name] = property.Value.Clone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string problem)
    {
        var kept = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, kept, overwrite: true);
            DamagedFileKeptAs = kept;
            _log.Error($"{FilePath} cannot be read ({problem}); kept as {kept}, every switch takes its default");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{FilePath} cannot be read ({problem}) nor moved aside ({e.Message}); every switch takes its default");
        }
    }
}
