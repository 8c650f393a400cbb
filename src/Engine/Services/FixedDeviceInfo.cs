namespace SmileClinic.Engine.Services;

/// <summary>A device description set by the test or host; the defaults describe a roomy test machine.</summary>
public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string OperatingSystem { get; set; } = "Test OS";
    public long MemoryMegabytes { get; set; } = 4096;
    public string DeviceModel { get; set; } = "Headless";
}
