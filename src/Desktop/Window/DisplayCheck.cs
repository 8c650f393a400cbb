using System.Runtime.InteropServices;

namespace SmileClinic.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Raylib's windowing library crashes the process when
/// it finds no display, so the game asks first: a Wayland socket, or an X server that answers.
/// </summary>
internal static partial class DisplayCheck
{
    public static bool HasDisplay(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (env("WAYLAND_DISPLAY") is { Length: > 0 }) return true;
        if (env("DISPLAY") is not { Length: > 0 }) return false;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the windowing library try.
            return true;
        }
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
}
