/*
 * Reports the operating system, machine name and memory size; the description and the memory size
 * are worked out once, at construction.
 */
using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Services;

/// <summary>The machine as the game describes it: the OS and how much memory it has.</summary>
internal sealed class DesktopDeviceInfo : SmileClinic.Engine.Services.IDeviceInfo
{
    public string OperatingSystem => Description;
    public string DeviceModel => Model;

    public string Description { get; } = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
    public string Model => Environment.MachineName;

    public long MemoryMegabytes { get; } = ReadMemoryMegabytes();

    private static long ReadMemoryMegabytes()
    {
        try
        {
            // Linux provides this file; elsewhere the runtime's own figure below is used.
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // "MemTotal: 16384000 kB" splits into three parts, and 16384000 / 1024 gives
                    // 16000 megabytes.
                    if (parts.Length >= 2 && long.TryParse(parts[1], out var kb)) return kb / 1024;
                }
        }
        catch (IOException)
        {
        }
        // Also reached when the file cannot be read or parsed. This is the memory available to the
        // garbage collector, which a container limit can make smaller than the machine's.
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }
}
