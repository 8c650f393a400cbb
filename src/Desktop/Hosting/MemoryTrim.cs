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

    /// <summary>
    /// Large blocks (pictures on their way to the GPU, and with software GL the textures
    /// themselves) always get pages of their own, which go straight back when freed; by default
    /// the C library raises that limit as blocks are freed and then keeps the next ones in its
    /// heap, where a freed page can stay pinned by a small neighbour. Fewer per-thread heaps keep
    /// the worker threads that read pictures from each holding freed memory of their own.
    /// (glibc only; elsewhere nothing.)
    /// </summary>
    public static void TuneAllocator()
    {
        if (s_noTrim || !OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, 128 * 1024);
            mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noTrim = true; }
    }

    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    /// <summary>A compacting collection that also gives the freed managed memory back, then the C heaps' too.</summary>
    public static void All()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Native();
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
