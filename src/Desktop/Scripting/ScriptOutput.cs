using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Keeps standard output for script answers only. Native libraries (Raylib, the audio
/// backend) print to file descriptor 1 themselves, so on Linux the real stdout is
/// duplicated for the answers and descriptor 1 is pointed at stderr. The duplicate shares
/// the file and its offset with whoever else writes there (see <see cref="DescriptorStream"/>).
/// </summary>
internal static partial class ScriptOutput
{
    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    public static TextWriter TakeOverStdout()
    {
        Console.Out.Flush();
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var answers = dup(1);
                if (answers >= 0 && dup2(2, 1) >= 0)
                {
                    var writer = new StreamWriter(new DescriptorStream(answers)) { AutoFlush = true, NewLine = "\n" };
                    Console.SetOut(Console.Error);
                    return writer;
                }
            }
            catch (DllNotFoundException)
            {
            }
            catch (EntryPointNotFoundException)
            {
            }
        }
        var fallback = Console.Out;
        Console.SetOut(Console.Error);
        return fallback;
    }
}
