namespace SmileClinic.Engine.Services;

/// <summary>What the game may ask about the device (the memory size decides some quality choices).</summary>
public interface IDeviceInfo
{
    string OperatingSystem { get; }
    long MemoryMegabytes { get; }
    string DeviceModel { get; }
}
