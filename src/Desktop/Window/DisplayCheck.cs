using System.Net.Sockets;

namespace SmileClinic.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib's windowing library crashes the process when
/// it finds no display, so the game asks first: a Wayland display, or a local X server that
/// takes a connection on its socket. The socket is tried directly rather than through Xlib:
/// an Xlib connection made before the windowing library's own start spoils that start now and
/// then. A display on another host is left for the windowing library to try.
/// </summary>
internal static class DisplayCheck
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

    private static bool Accepts(string socketPath)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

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
