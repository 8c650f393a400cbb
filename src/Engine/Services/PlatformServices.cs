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

    public static PlatformServices CreateDefault() => new();
}
