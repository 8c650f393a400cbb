namespace SmileClinic.Engine.Services;

/// <summary>
/// What the game needs from the device, each behind a small interface. The desktop
/// fills these with real implementations; tests use the in-memory defaults, which
/// touch neither the disk nor the network.
/// </summary>
public sealed class PlatformServices
{
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public IApplicationControl Application { get; set; } = new MemoryApplicationControl();
    public IDeviceInfo Device { get; set; } = new FixedDeviceInfo();
    public INetworkReachability Network { get; set; } = new FixedNetworkReachability();
    public IKeepAwake KeepAwake { get; set; } = new MemoryKeepAwake();

    /// <summary>Takes the resolution the game asks for at start-up; the window host puts its own here.</summary>
    public IScreenControl ScreenControl { get; set; } = new RecordingScreenControl();
    public IResourceProvider Resources { get; set; } = new MemoryResourceProvider();
    public IClock Clock { get; set; } = new FixedClock();
    public IRemoteConfig RemoteConfig { get; set; } = new MemoryRemoteConfig();
    public IAnalyticsSink Analytics { get; set; } = new RecordingAnalyticsSink();

    /// <summary>The four advertising networks; by default simulated ones that fill every request at the next poll.</summary>
    public AdNetworks Ads { get; set; } = AdNetworks.Simulated(static () => 0);

    /// <summary>The player's small documents beside the settings (the sticker board).</summary>
    public IDocumentStore Documents { get; set; } = new MemoryDocumentStore();

    /// <summary>
    /// What the game can always make again from its content, kept to save work on the next
    /// launch (the desktop's cache folder). Losing a document here costs only time.
    /// </summary>
    public IDocumentStore Cache { get; set; } = new MemoryDocumentStore();

    /// <summary>The connectivity probe; by default one that answers at once in 0 ms.</summary>
    public IPingProbe Ping { get; set; } = new SimulatedPingProbe(static () => 0, 0);

    public static PlatformServices CreateDefault() => new();
}
