namespace SmileClinic.Engine.Services;

/// <summary>
/// The keys of a settings store: each holds a whole number or a text, never both, so setting
/// one kind drops the other. The changing operations say whether anything changed.
/// </summary>
internal sealed class SettingsValues
{
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue) => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Ints.TryGetValue(key, out var old) && old == value) return false;
        Strings.Remove(key);
        Ints[key] = value;
        return true;
    }

    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Strings.TryGetValue(key, out var old) && old == value) return false;
        Ints.Remove(key);
        Strings[key] = value;
        return true;
    }

    public bool DeleteKey(string key) => Ints.Remove(key) | Strings.Remove(key);

    public bool DeleteAll()
    {
        if (Ints.Count == 0 && Strings.Count == 0) return false;
        Ints.Clear();
        Strings.Clear();
        return true;
    }
}
