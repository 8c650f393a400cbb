using System.Globalization;
using System.Numerics;
using SkiaSharp;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>
/// A player at the real window: clicks, drags and keys go through xdotool to the X server,
/// aimed at canvas points through the window's letterbox; the script interface is only
/// asked where things are and what the game shows.
/// </summary>
public sealed class WindowPlayer : IDisposable
{
    private readonly XvfbGame _x;
    private readonly int _width;
    private readonly int _height;
    private int _dumps;

    public WindowPlayer()
    {
        _x = XvfbGame.RealGame(AdvertisingOff.Write);
        var geometry = _x.XDoTool("getwindowgeometry", "--shell", _x.WindowId)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        _width = int.Parse(geometry["WIDTH"], CultureInfo.InvariantCulture);
        _height = int.Parse(geometry["HEIGHT"], CultureInfo.InvariantCulture);
    }

    public GameProcess Game => _x.Game;
    public (int Width, int Height) WindowSize => (_width, _height);

    public string Ask(string command, int timeoutMs = 20000) => _x.Game.Ask(command, timeoutMs);

    /// <summary>Lets the game run (in a window the script steps real frames).</summary>
    public void Wait(double seconds) => Assert.Equal("ok", Ask(FormattableString.Invariant($"wait {seconds}")));

    public void ExpectScene(string name, double timeoutSeconds) =>
        Assert.Equal("ok", Ask(FormattableString.Invariant($"expect-scene {name} {timeoutSeconds}"), (int)(timeoutSeconds * 1000) + 20000));

    public TreeDump Dump()
    {
        var file = _x.PathFor($"tree{_dumps++}.json");
        Assert.Equal("ok", Ask($"dump {file}"));
        return TreeDump.Read(file);
    }

    /// <summary>The window pixel (top-down, as xdotool and the screenshots count) showing a canvas point.</summary>
    public (int X, int Y) WindowPixel(Vector2 canvas)
    {
        var scale = Math.Min(_width / 720f, _height / 1280f);
        var left = (_width - 720f * scale) / 2f;
        var top = (_height - 1280f * scale) / 2f;
        return ((int)MathF.Round(left + (canvas.X + 360f) * scale), (int)MathF.Round(top + (640f - canvas.Y) * scale));
    }

    /// <summary>A plain click: press and release as fast as xdotool sends them.</summary>
    public void Click(Vector2 canvas)
    {
        MoveTo(canvas);
        _x.XDoTool("click", "1");
    }

    /// <summary>Presses, moves in <paramref name="steps"/> steps a few frames apart, releases at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, int stepMs = 30)
    {
        MoveTo(from);
        _x.XDoTool("mousedown", "1");
        Thread.Sleep(stepMs);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / steps));
            Thread.Sleep(stepMs);
        }
        _x.XDoTool("mouseup", "1");
    }

    /// <summary>A key as the keyboard sends it, to the focused game window.</summary>
    public void Key(string keysym) => _x.XDoTool("windowfocus", "--sync", _x.WindowId, "key", keysym);

    /// <summary>The game's capture of its next frame, kept beside the run for a person to look at.</summary>
    public SKBitmap Shot(string name)
    {
        var bitmap = Pixels.Load(_x.Shot(name));
        Assert.Equal((_width, _height), (bitmap.Width, bitmap.Height));
        var keep = Environment.GetEnvironmentVariable("SMILE_E2E_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(_x.PathFor(name), Path.Combine(keep, name), overwrite: true);
        }
        return bitmap;
    }

    public SKColor PixelAt(SKBitmap shot, Vector2 canvas)
    {
        var (px, py) = WindowPixel(canvas);
        return shot.GetPixel(px, py);
    }

    private void MoveTo(Vector2 canvas)
    {
        var (px, py) = WindowPixel(canvas);
        _x.XDoTool("mousemove", "--window", _x.WindowId, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose() => _x.Dispose();
}
