using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// Hands memory freed after a burst of loading back to the system. Decoding pictures on all
/// cores and synthesising sounds leave freed blocks in the C library's per-thread heaps and
/// the managed heap grown; neither shrinks by itself, and a game sitting at its menu should
/// not hold what its start-up once needed.
/// </summary>
internal static partial class MemoryTrim
{
    private static bool s_noTrim;

    /// <summary>Returns the C heaps' free memory to the system (glibc only; elsewhere nothing).</summary>
    public static void Native()
    {
        if (s_noTrim || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noTrim = true; }
    }

    /// <summary>A compacting collection that also gives the freed managed memory back, then the C heaps' too.</summary>
    public static void All()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Native();
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
