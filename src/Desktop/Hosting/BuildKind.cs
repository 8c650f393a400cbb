using System.Buffers.Binary;
using System.Reflection;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// What kind of build is running, for the start-up line of the log: the configuration and
/// whether the game's code was compiled ahead of time (the published ReadyToRun build) or is
/// left to the JIT (a development build), read from the assembly file itself. The few header
/// fields are read by hand: the metadata reader would bring two assemblies (about 2 MB
/// resident) into the process for one line of the log.
/// </summary>
internal static class BuildKind
{
    public static string Describe()
    {
        var assembly = typeof(BuildKind).Assembly;
        var configuration = assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "unknown configuration";
        return $"{configuration}, {(IsReadyToRun(assembly.Location) ? "published ReadyToRun build" : "JIT build")}";
    }

    /// <summary>
    /// True when the file is a PE image whose CLI header points at a native code header, which
    /// only ahead-of-time compiled assemblies carry. Anything unreadable or malformed is false.
    /// </summary>
    public static bool IsReadyToRun(string assemblyPath)
    {
        try
        {
            using var file = File.OpenHandle(assemblyPath);
            return NativeHeaderSize(file) > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    private const int CliHeaderDirectory = 14;
    private const int ManagedNativeHeaderOffset = 64;

    private static int NativeHeaderSize(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        Span<byte> dos = stackalloc byte[64];
        if (!ReadAt(file, 0, dos) || dos[0] != 'M' || dos[1] != 'Z') return 0;
        long pe = BinaryPrimitives.ReadInt32LittleEndian(dos[0x3C..]);
        Span<byte> coff = stackalloc byte[24];
        if (pe <= 0 || !ReadAt(file, pe, coff) || !coff[..4].SequenceEqual("PE\0\0"u8)) return 0;
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(coff[6..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(coff[20..]);
        var optionalAt = pe + 24;

        Span<byte> optional = stackalloc byte[240];
        if (optionalSize > optional.Length || optionalSize < 2 || !ReadAt(file, optionalAt, optional[..optionalSize])) return 0;
        var (countAt, directoriesAt) = BinaryPrimitives.ReadUInt16LittleEndian(optional) switch
        {
            0x10B => (92, 96),   // PE32
            0x20B => (108, 112), // PE32+
            _ => (-1, -1),
        };
        var cliAt = directoriesAt + CliHeaderDirectory * 8;
        if (countAt < 0 || cliAt + 8 > optionalSize || BinaryPrimitives.ReadInt32LittleEndian(optional[countAt..]) <= CliHeaderDirectory) return 0;
        var cliRva = BinaryPrimitives.ReadUInt32LittleEndian(optional[cliAt..]);

        Span<byte> section = stackalloc byte[40];
        for (var i = 0; i < sections; i++)
        {
            if (!ReadAt(file, optionalAt + optionalSize + i * 40L, section)) return 0;
            var virtualSize = BinaryPrimitives.ReadUInt32LittleEndian(section[8..]);
            var virtualAddress = BinaryPrimitives.ReadUInt32LittleEndian(section[12..]);
            var rawData = BinaryPrimitives.ReadUInt32LittleEndian(section[20..]);
            if (cliRva < virtualAddress || cliRva - virtualAddress >= virtualSize) continue;
            Span<byte> size = stackalloc byte[4];
            return ReadAt(file, rawData + (long)(cliRva - virtualAddress) + ManagedNativeHeaderOffset + 4, size)
                ? BinaryPrimitives.ReadInt32LittleEndian(size) : 0;
        }
        return 0;
    }

    private static bool ReadAt(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, Span<byte> into)
    {
        var done = 0;
        while (done < into.Length)
        {
            var n = RandomAccess.Read(file, into[done..], offset + done);
            if (n <= 0) return false;
            done += n;
        }
        return true;
    }
}
