using System.Diagnostics;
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
using SmileClinic.Engine.Scenes;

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
    private object? _scene;
    private string _sceneName = "";
    private readonly SceneLoadTimer _loads;
    private int _width, _height;
    /// <summary>Frames until the memory a scene's build left behind is handed back, 0 when nothing is due.</summary>
    private int _trimIn;

    public WindowHost(GameSetup setup)
    {
        _setup = setup;
        _loads = new SceneLoadTimer(setup.Runtime, setup.Log);
    }

    public Runtime Runtime => _setup.Runtime;
    public bool IsHeadless => false;
    public float LastFrameSeconds { get; private set; }
    public int FramesRun { get; private set; }
    public bool IsOpen { get; private set; }
    public Renderer? Renderer => _renderer;

    /// <summary>Runs once, after the first frame is on the screen.</summary>
    public Action? AfterFirstFrame { get; set; }

    /// <summary>Opens the window; false when there is no display to open it on.</summary>
    public bool Open((int Width, int Height)? size)
    {
        if (!DisplayCheck.HasDisplay()) return false;
        // Hidden until it has its final size, so nothing is ever shown at the size it opened at.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(size?.Width ?? WindowSizing.DefaultWidth, size?.Height ?? WindowSizing.DefaultHeight, "Smile Clinic");
        if (!Raylib.IsWindowReady()) return false;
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
            AwaitResize();
            // The GL driver takes the new size for its buffers at a swap; this one is never seen.
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        Raylib.SetWindowMinSize(WindowSizing.MinimumWidth, WindowSizing.MinimumHeight);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // A resolution the game asks for (its start-up adaptation) becomes a window that fits this
        // monitor, unless the player gave the window's size: then that size stays.
        _setup.Runtime.Services.ScreenControl = size is null
            ? new FittedWindowScreenControl(
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), static (w, h) => Raylib.SetWindowSize(w, h))
            : new KeptWindowScreenControl(_setup.Log);
        var refresh = Raylib.GetMonitorRefreshRate(monitor);
        // Vsync is asked for; the frame cap keeps a machine without it (Xvfb) from spinning.
        Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        UpdateScreenSize();
        _setup.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} monitor, DPI scale {dpi.Y:0.##}");
        return true;
    }

    /// <summary>
    /// Raylib sets its viewport for a new size only when the window system confirms it, during an
    /// event poll; until then a frame would be drawn at the old size into the corner of the new
    /// one. The first frame must already fit, so wait (briefly) for that confirmation here.
    /// </summary>
    private static void AwaitResize()
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 250)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) return;
            Thread.Sleep(1);
        }
    }

    /// <summary>The renderer comes after the window: atlas pages need its GL context.</summary>
    public void UseRenderer(Renderer renderer) => _renderer = renderer;

    public void UseAudio(RaylibAudioDevice audio) => _audio = audio;

    public bool StepFrame()
    {
        if (!IsOpen || _renderer is null) return false;
        if (Raylib.WindowShouldClose() || _setup.Quit.Requested) return false;
        var frameStart = Stopwatch.GetTimestamp();

        _input.Poll(_height);
        _setup.Input.BeginFrame(_input.Events);
        if (_input.FullscreenRequested) Raylib.ToggleBorderlessWindowed();
        UpdateScreenSize();
        UpdateBackground();

        LastFrameSeconds = _clock.NextFrameSeconds();
        var runtime = _setup.Runtime;
        runtime.Tick(LastFrameSeconds);
        _audio?.Update();
        var sceneChanged = !ReferenceEquals(runtime.SceneManager.ActiveScene, _scene);
        if (sceneChanged)
        {
            if (_scene is not null) LogMemory(_sceneName);
            _scene = runtime.SceneManager.ActiveScene;
            _sceneName = runtime.SceneManager.ActiveSceneName;
            _renderer.BeginScene();
            _trimIn = 2;
        }

        _drawList.Clear();
        _setup.FillDrawList(runtime, _drawList);
        Raylib.BeginDrawing();
        _renderer.Draw(_drawList, runtime.Screen);
        if (_capturePath is { } capture)
        {
            _capturePath = null;
            _captureFailure = Capture(capture);
        }
        // The frame's work without the wait for the display in EndDrawing.
        _loads.FrameDone(frameStart);
        Raylib.EndDrawing();

        _loads.EndFrame();
        // Once per scene, after its first frame is up: building it grew the heaps and the
        // pages of the last scene were let go; neither gives memory back by itself.
        if (_trimIn > 0 && --_trimIn == 0) TrimMemory();
        FramesRun++;
        if (FramesRun == 1 && AfterFirstFrame is { } after)
        {
            AfterFirstFrame = null;
            after();
        }
        return !_setup.Quit.Requested;
    }

    /// <summary>Applies the first scene's load before the first frame, so that frame draws it.</summary>
    public void ApplyFirstScene() => _loads.EndFrame();

    private void TrimMemory()
    {
        var start = Stopwatch.GetTimestamp();
        MemoryTrim.All();
        _setup.Log.Info(FormattableString.Invariant($"Memory handed back after '{_sceneName}' came up, in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms"));
    }

    /// <summary>How much the game held at the end of a scene, for the log (once per scene change).</summary>
    private void LogMemory(string scene)
    {
        var gc = GC.GetGCMemoryInfo();
        var art = _renderer!.Art;
        var glyphs = _renderer.Glyphs;
        _setup.Log.Info(FormattableString.Invariant(
            $"Memory at the end of '{scene}': resident {ProcessFacts.ResidentBytes() / 1048576.0:0} MB, managed heap {gc.HeapSizeBytes / 1048576.0:0} MB ({gc.TotalCommittedBytes / 1048576.0:0} MB committed), {art.Pages.Count} art page(s) of {art.PageBytes / 1048576.0:0.0} MB, {glyphs.GlyphCount} glyphs on {glyphs.Pages.Count} page(s)"));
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
