using System.Runtime.InteropServices;
using System.Text;

namespace SmileClinic.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib's windowing library crashes the process when
/// it finds no display, so the game asks first: a Wayland display, or a local X server that
/// takes a connection on its socket. The socket is tried directly rather than through Xlib:
/// an Xlib connection made before the windowing library's own start spoils that start now and
/// then. A display on another host is left for the windowing library to try. The C library's
/// socket calls are used rather than the framework's sockets, which would bring the networking
/// assemblies (about 1 MB resident) into a game that talks to no network.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (env("WAYLAND_DISPLAY") is { Length: > 0 }) return true;
        if (env("DISPLAY") is not { Length: > 0 } display) return false;
        if (LocalSocketOf(display) is not { } socketPath) return true;
        // Servers on Linux listen on the file and on the same name in the abstract namespace.
        return Accepts(socketPath) || Accepts("\0" + socketPath);
    }

    private const int UnixFamily = 1;
    private const int StreamSocket = 1;
    private const int CloseOnExec = 0x80000;
    private const int PathBytes = 108;

    private static bool Accepts(string socketPath)
    {
        // struct sockaddr_un: the family, then the path; an abstract name starts with a zero byte
        // and is as long as the length given says, a file's path ends with one.
        var path = Encoding.UTF8.GetBytes(socketPath);
        if (path.Length >= PathBytes) return false;
        Span<byte> address = stackalloc byte[2 + PathBytes];
        address.Clear();
        address[0] = UnixFamily;
        path.CopyTo(address[2..]);
        var length = 2 + path.Length + (socketPath.StartsWith('\0') ? 0 : 1);
        try
        {
            var fd = socket(UnixFamily, StreamSocket | CloseOnExec, 0);
            if (fd < 0) return false;
            try { return connect(fd, address, length) == 0; }
            finally { close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask (not Linux): leave it to the windowing library.
            return true;
        }
    }

    [LibraryImport("libc")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc")]
    private static partial int connect(int fd, ReadOnlySpan<byte> address, int length);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    /// <summary>"/tmp/.X11-unix/X1" for ":1", ":1.0" or "unix:1"; null for a display reached over the network.</summary>
    public static string? LocalSocketOf(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        var number = display[(colon + 1)..].Split('.')[0];
        return number.Length > 0 && number.All(char.IsAsciiDigit) ? "/tmp/.X11-unix/X" + number : null;
    }
}
