namespace SmileClinic.Engine.Services;

/// <summary>
/// Switches the operators set without an update (advertising on or off, network priorities,
/// the ping budget): typed values by key, each read with the default the caller gives.
/// </summary>
public interface IRemoteConfig
{
    bool HasKey(string key);
    bool GetBool(string key, bool defaultValue = false);
    int GetInt(string key, int defaultValue = 0);
}
