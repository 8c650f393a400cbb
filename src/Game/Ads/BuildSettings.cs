using System.Text.Json;
using System.Text.Json.Serialization;
using SmileClinic.Engine.Services;

namespace SmileClinic.Game.Ads;

/// <summary>
/// The settings of a build: the store identifier, the store, more-games and privacy addresses,
/// the advertising identifiers and keys, the probe address, and how the desktop's simulated
/// services behave. Read from the content file "BuildSettings" (BuildSettings.json); the
/// repository holds placeholders only. A missing or damaged file leaves these defaults.
/// </summary>
public sealed class BuildSettings
{
    public const string ResourceName = "BuildSettings";

    public string applicationId { get; set; } = "com.example.smileclinic";
    public string storeWebPage { get; set; } = Menus.ExternalLink.DefaultStoreWebPage;
    public string moreGamesId { get; set; } = "PLACEHOLDER-DEVELOPER-ID";
    public string privacyPolicy { get; set; } = "https://example.com/PLACEHOLDER-privacy-policy";
    public string bannerUnit { get; set; } = "PLACEHOLDER-BANNER-UNIT";
    public string interstitialUnit { get; set; } = "PLACEHOLDER-INTERSTITIAL-UNIT";
    public string rewardedUnit { get; set; } = "PLACEHOLDER-REWARDED-UNIT";
    public string vendorGameId { get; set; } = "PLACEHOLDER-VENDOR-GAME-ID";
    public string ironSourceKey { get; set; } = "PLACEHOLDER-IRONSOURCE-KEY";
    public string applovinSdkKey { get; set; } = "PLACEHOLDER-APPLOVIN-SDK-KEY";
    public string probeAddress { get; set; } = "127.0.0.1";
    public string adClickThrough { get; set; } = "https://ads.example.com/PLACEHOLDER-advertiser";
    public SimulationSettings simulation { get; set; } = new();

    public static BuildSettings Load(IResourceProvider resources, Log log)
    {
        var text = resources.LoadText(ResourceName);
        if (text is null) return new BuildSettings();
        try
        {
            return JsonSerializer.Deserialize(text, BuildSettingsJson.Default.BuildSettings) ?? new BuildSettings();
        }
        catch (JsonException e)
        {
            log.Error($"{ResourceName}.json cannot be read ({e.Message}); the build's placeholder settings are used");
            return new BuildSettings();
        }
    }
}

/// <summary>
/// The reader of the settings file, written out when the game is built: reading it at start
/// then needs no reflection over these classes and no code generated while the game runs.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(BuildSettings))]
internal sealed partial class BuildSettingsJson : JsonSerializerContext;

/// <summary>How the desktop's stand-ins for the device's network services behave.</summary>
public sealed class SimulationSettings
{
    public bool reachable { get; set; } = true;

    /// <summary>The probe's answer time; null: no answer ever comes.</summary>
    public int? pingMilliseconds { get; set; } = 20;

    public float loadSeconds { get; set; } = 1f;
    public float fillRate { get; set; } = 1f;
}
