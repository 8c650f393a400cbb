/*
 * Passes each read and change to a SettingsValues held in memory, where a key is either a number
 * or a text, and only counts flushes.
 */
namespace SmileClinic.Engine.Services;

/// <summary>Settings kept in memory only: tests and runs that must not touch the disk.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();

    public int FlushCount { get; private set; }

    public bool HasKey(string key) => _values.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    /// <summary>
    /// SettingsValues answers whether the value changed; that answer is dropped here.
    /// </summary>
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public void SetString(string key, string value) => _values.SetString(key, value);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void DeleteAll() => _values.DeleteAll();
    /// <summary>
    /// Nothing is written; the count shows how often a caller asked for a save.
    /// </summary>
    public void Flush() => FlushCount++;
}
