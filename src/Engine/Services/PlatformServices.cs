namespace SmileClinic.Engine.Services;

/// <summary>
/// What the game needs from the device, each behind a small interface. The desktop
/// fills these with real implementations; tests use the in-memory defaults.
/// </summary>
public sealed class PlatformServices
{
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public Audio.IAudioDevice Audio { get; set; } = new Audio.SilentAudioDevice();

    public static PlatformServices CreateDefault() => new();
}
