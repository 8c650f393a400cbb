using System.Text.Json;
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
            using var document = JsonDocument.Parse(text, s_options);
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.Error($"{ResourceName}.json cannot be read ({e.Message}); the build's placeholder settings are used");
            return new BuildSettings();
        }
    }

    // Read through the document rather than the serializer: the file is small and flat, and the
    // serializer's machinery was a megabyte held for the whole run for these few values.
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static BuildSettings Read(JsonElement root)
    {
        var settings = new BuildSettings();
        foreach (var p in Members(root, "the file"))
        {
            switch (p.Name)
            {
                case nameof(applicationId): settings.applicationId = Text(p); break;
                case nameof(storeWebPage): settings.storeWebPage = Text(p); break;
                case nameof(moreGamesId): settings.moreGamesId = Text(p); break;
                case nameof(privacyPolicy): settings.privacyPolicy = Text(p); break;
                case nameof(bannerUnit): settings.bannerUnit = Text(p); break;
                case nameof(interstitialUnit): settings.interstitialUnit = Text(p); break;
                case nameof(rewardedUnit): settings.rewardedUnit = Text(p); break;
                case nameof(vendorGameId): settings.vendorGameId = Text(p); break;
                case nameof(ironSourceKey): settings.ironSourceKey = Text(p); break;
                case nameof(applovinSdkKey): settings.applovinSdkKey = Text(p); break;
                case nameof(probeAddress): settings.probeAddress = Text(p); break;
                case nameof(adClickThrough): settings.adClickThrough = Text(p); break;
                case nameof(simulation): settings.simulation = SimulationSettings.Read(p.Value); break;
                default: throw Unknown(p, "a build");
            }
        }
        return settings;
    }

    internal static JsonElement.ObjectEnumerator Members(JsonElement element, string what) =>
        element.ValueKind == JsonValueKind.Object ? element.EnumerateObject() : throw new JsonException($"{what} is not an object");

    internal static JsonException Unknown(JsonProperty p, string what) => new($"'{p.Name}' is not a setting of {what}");

    /// <summary>A text value; null is refused as well, so no setting is ever left without one.</summary>
    private static string Text(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new JsonException($"'{p.Name}' is not a text");
}

/// <summary>How the desktop's stand-ins for the device's network services behave.</summary>
public sealed class SimulationSettings
{
    public bool reachable { get; set; } = true;

    /// <summary>The probe's answer time; null: no answer ever comes.</summary>
    public int? pingMilliseconds { get; set; } = 20;

    public float loadSeconds { get; set; } = 1f;
    public float fillRate { get; set; } = 1f;

    internal static SimulationSettings Read(JsonElement element)
    {
        var simulation = new SimulationSettings();
        foreach (var p in BuildSettings.Members(element, "'simulation'"))
        {
            switch (p.Name)
            {
                case nameof(reachable): simulation.reachable = p.Value.GetBoolean(); break;
                case nameof(pingMilliseconds): simulation.pingMilliseconds = p.Value.ValueKind == JsonValueKind.Null ? null : p.Value.GetInt32(); break;
                case nameof(loadSeconds): simulation.loadSeconds = p.Value.GetSingle(); break;
                case nameof(fillRate): simulation.fillRate = p.Value.GetSingle(); break;
                default: throw BuildSettings.Unknown(p, "the simulation");
            }
        }
        return simulation;
    }
}
