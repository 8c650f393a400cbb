namespace SmileClinic.Engine.Services;

/// <summary>
/// The persistent key-value store of integers and strings. An absent integer reads 0
/// and an absent string reads "". Writes are kept in memory until Flush (the engine
/// flushes when the application is paused or quits).
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    void Flush();
}
