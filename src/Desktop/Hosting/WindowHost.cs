using Raylib_cs;
using SmileClinic.Desktop.Audio;
using SmileClinic.Desktop.Input;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Desktop.Scripting;
using SmileClinic.Desktop.Services;
using SmileClinic.Desktop.Window;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// The game in a Raylib window: one frame is input, the engine's frame, the draw,
/// then the rest of the engine's frame. The window keeps the 9:16 picture
/// letterboxed at any size, toggles fullscreen on F11 and Alt+Enter, and tells the
/// game when it goes to the background and comes back.
/// </summary>
internal sealed class WindowHost : IFrameHost, IDisposable
{
    private readonly GameSetup _setup;
    private readonly DesktopInput _input = new();
    private readonly StopwatchFrameClock _clock = new();
    private readonly DrawList _drawList = new();
    private Renderer? _renderer;
    private RaylibAudioDevice? _audio;
    private string? _capturePath;
    private string? _captureFailure;
    private bool _backgrounded;
    private int _width, _height;

    public WindowHost(GameSetup setup) => _setup = setup;

    public Runtime Runtime => _setup.Runtime;
    public bool IsHeadless => false;
    public float LastFrameSeconds { get; private set; }
    public int FramesRun { get; private set; }
    public bool IsOpen { get; private set; }
    public Renderer? Renderer => _renderer;

    /// <summary>Opens the window; the renderer is made after it because atlas pages need a GL context.</summary>
    public void Open((int Width, int Height)? size, Func<Renderer> createRenderer, string? iconSvg)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(size?.Width ?? WindowSizing.DefaultWidth, size?.Height ?? WindowSizing.DefaultHeight, "Smile Clinic");
        Raylib.SetExitKey(KeyboardKey.Null);
        IsOpen = true;
        _input.Attach();
        _setup.Log.Info(_input.SeesEveryEdge
            ? "Mouse buttons read from X input events: taps shorter than a frame are kept"
            : "Mouse buttons read once a frame (no X input events here)");
        var monitor = Raylib.GetCurrentMonitor();
        var dpi = Raylib.GetWindowScaleDPI();
        _setup.Runtime.Screen.Dpi = 96f * dpi.Y;
        if (size is null)
        {
            var (w, h) = WindowSizing.Fit(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), dpi.Y);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - w) / 2), Math.Max(0, (Raylib.GetMonitorHeight(monitor) - h) / 2));
        }
        Raylib.SetWindowMinSize(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight);
        // A resolution the game asks for (its start-up adaptation) becomes a window that fits this monitor.
        _setup.Runtime.Services.ScreenControl = new FittedWindowScreenControl(
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), static (w, h) => Raylib.SetWindowSize(w, h));
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        // Vsync is asked for; the frame cap keeps a machine without it (Xvfb) from spinning.
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        WindowIcon.Apply(iconSvg, _setup.Log);
        _renderer = createRenderer();
        UpdateScreenSize();
        _setup.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor, DPI scale {dpi.Y:0.##}");
    }

    public RaylibAudioDevice OpenAudio()
    {
        _audio = new RaylibAudioDevice(_setup.Log);
        return _audio;
    }

    public bool StepFrame()
    {
        if (!IsOpen || _renderer is null) return false;
        if (Raylib.WindowShouldClose() || _setup.Quit.Requested) return false;

        _input.Poll(_height);
        _setup.Input.BeginFrame(_input.Events);
        if (_input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize();
        UpdateBackground();

        LastFrameSeconds = _clock.NextFrameSeconds();
        var runtime = _setup.Runtime;
        runtime.Tick(LastFrameSeconds);
        _audio?.Update();

        _drawList.Clear();
        _setup.FillDrawList(runtime, _drawList);
        Raylib.BeginDrawing();
        _renderer.Draw(_drawList, runtime.Screen);
        if (_capturePath is { } capture)
        {
            _capturePath = null;
            _captureFailure = Capture(capture);
        }
        Raylib.EndDrawing();

        runtime.EndFrame();
        FramesRun++;
        return !_setup.Quit.Requested;
    }

    public void Enqueue(InputEvent e) => _setup.Input.Enqueue(e);

    public bool CaptureNextFrame(string path)
    {
        if (!IsOpen) return false;
        _capturePath = path;
        _captureFailure = null;
        return true;
    }

    public string? TakeCaptureResult()
    {
        // A frame that never drew (the window closing) drops the request rather than keep it for later.
        var failure = _capturePath is not null ? "shot: the frame was not drawn" : _captureFailure;
        _capturePath = null;
        _captureFailure = null;
        return failure;
    }

    /// <returns>Why the picture could not be saved, or null.</returns>
    private string? Capture(string path)
    {
        // Read the back buffer after the draw and before the swap, whatever the window size.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            ScriptFiles.Write(path, "shot", temp =>
            {
                if (!Raylib.ExportImage(image, temp)) throw new IOException("the picture could not be saved there");
            });
            return null;
        }
        catch (ScriptException e)
        {
            _setup.Log.Error($"Screenshot not saved: {e.Message}");
            return e.Message;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UpdateScreenSize()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        _setup.Runtime.Screen.Resize(w, h);
    }

    private void UpdateBackground()
    {
        var background = Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();
        if (background == _backgrounded) return;
        _backgrounded = background;
        _audio?.SetPaused(background);
        _setup.Runtime.SendApplicationPause(background);
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        _renderer = null;
        _audio?.Dispose();
        _audio = null;
        _input.Dispose();
        if (IsOpen) Raylib.CloseWindow();
        IsOpen = false;
    }
}
