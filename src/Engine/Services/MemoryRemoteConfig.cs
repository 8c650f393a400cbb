/*
 * Keeps both kinds of value in one dictionary, so setting a key again replaces its old value even
 * when the kind differs.
 */
namespace SmileClinic.Engine.Services;

/// <summary>Remote values the test sets; every key absent until set.</summary>
public sealed class MemoryRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public MemoryRemoteConfig Set(string key, bool value)
    {
        _values[key] = value;
        return this;
    }

    public MemoryRemoteConfig Set(string key, int value)
    {
        _values[key] = value;
        return this;
    }

    public void Remove(string key) => _values.Remove(key);

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The stored type must match: after Set("a", 1), HasKey("a") is true but GetBool("a", true)
    /// gives the default, true.
    /// </summary>
    public bool GetBool(string key, bool defaultValue = false) => _values.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
}
