namespace SmileClinic.Engine.Services;

/// <summary>
/// What the game needs from the device, each behind a small interface. The desktop
/// fills these with real implementations; tests use the in-memory defaults.
/// </summary>
public sealed class PlatformServices
{
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    public Audio.IAudioDevice Audio { get; set; } = new Audio.SilentAudioDevice();

    /// <summary>Where audio sources find their clips by name; empty until the game's sounds are loaded.</summary>
    public Audio.IClipLibrary Clips { get; set; } = new Audio.EmptyClipLibrary();

    public static PlatformServices CreateDefault() => new();
}
