using SmileClinic.Engine.Audio;

namespace SmileClinic.Engine.Services;

/// <summary>
/// What the game needs from the device, each behind a small interface. The desktop
/// fills these with real implementations; tests use the in-memory defaults, which
/// touch neither the disk nor the network.
/// </summary>
public sealed class PlatformServices
{
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public IApplicationControl Application { get; set; } = new MemoryApplicationControl();
    public IDeviceInfo Device { get; set; } = new FixedDeviceInfo();
    public INetworkReachability Network { get; set; } = new FixedNetworkReachability();
    public IKeepAwake KeepAwake { get; set; } = new MemoryKeepAwake();
    public IResourceProvider Resources { get; set; } = new MemoryResourceProvider();
    public IClock Clock { get; set; } = new FixedClock();
    public IRemoteConfig RemoteConfig { get; set; } = new MemoryRemoteConfig();
    public IAnalyticsSink Analytics { get; set; } = new RecordingAnalyticsSink();

    /// <summary>The four advertising networks; by default simulated ones that fill every request at the next poll.</summary>
    public AdNetworks Ads { get; set; } = AdNetworks.Simulated(static () => 0);

    /// <summary>The connectivity probe; by default one that answers at once in 0 ms.</summary>
    public IPingProbe Ping { get; set; } = new SimulatedPingProbe(static () => 0, 0);

    /// <summary>Where audio sources find their clips by name; empty until the game's sounds are loaded.</summary>
    public Audio.IClipLibrary Clips { get; set; } = new Audio.EmptyClipLibrary();

    /// <summary>Pictures by art name, for animations that swap sprites; empty until the game's art is indexed.</summary>
    public Data.ISpriteCatalog Sprites { get; set; } = new Data.EmptySpriteCatalog();

    public static PlatformServices CreateDefault() => new();
}
