using System.Runtime.InteropServices;

namespace SmileClinic.Bench.Window;

/// <summary>
/// Reads the middle of an X screen, where both the game's and the bare window open, and tells
/// whether a picture is there: many distinct colours, which neither an empty screen nor a
/// window cleared to one or two flat colours has.
/// </summary>
public sealed unsafe partial class ScreenProbe : IDisposable
{
    public const int PictureColours = 16;
    private const int Side = 400;
    private const int ZPixmap = 2;
    private nint _display;
    private readonly nint _root;
    private readonly HashSet<uint> _colours = new();

    private ScreenProbe(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    public static ScreenProbe? Open(string displayName)
    {
        var display = XOpenDisplay(displayName);
        return display == 0 ? null : new ScreenProbe(display);
    }

    /// <summary>Distinct colours in the middle square of the screen, sampling every other pixel.</summary>
    public int CountColours()
    {
        var x = (XvfbDisplay.Width - Side) / 2;
        var y = (XvfbDisplay.Height - Side) / 2;
        var image = XGetImage(_display, _root, x, y, Side, Side, ulong.MaxValue, ZPixmap);
        if (image == 0) return 0;
        try
        {
            // XImage: data at 16, bytes_per_line at 44, bits_per_pixel at 48 (x86-64).
            var data = *(byte**)(image + 16);
            var stride = *(int*)(image + 44);
            var bpp = *(int*)(image + 48);
            if (bpp != 32) return 0;
            _colours.Clear();
            for (var row = 0; row < Side; row += 2)
            {
                var line = (uint*)(data + row * stride);
                for (var col = 0; col < Side; col += 2) _colours.Add(line[col] & 0xFFFFFF);
            }
            return _colours.Count;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    public bool ShowsPicture() => CountColours() >= PictureColours;

    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(nint image);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
