using System.Reflection;
using System.Reflection.PortableExecutable;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// What kind of build is running, for the start-up line of the log: the configuration and
/// whether the game's code was compiled ahead of time (the published ReadyToRun build) or is
/// left to the JIT (a development build), read from the assembly file itself.
/// </summary>
internal static class BuildKind
{
    public static string Describe()
    {
        var assembly = typeof(BuildKind).Assembly;
        var configuration = assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "unknown configuration";
        return $"{configuration}, {(IsReadyToRun(assembly.Location) ? "published ReadyToRun build" : "JIT build")}";
    }

    public static bool IsReadyToRun(string assemblyPath)
    {
        try
        {
            using var stream = File.OpenRead(assemblyPath);
            using var pe = new PEReader(stream);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            return false;
        }
    }
}
