using System.Numerics;
using Raylib_cs;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Input;

/// <summary>
/// The mouse as the one pointer and the keyboard's back key, read from Raylib once a
/// frame and handed on as engine input events (window pixels, y up).
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    // SMILE_CLINIC_TRACE_INPUT=1 prints what the mouse did each frame, for chasing lost taps.
    private static readonly bool s_trace = Environment.GetEnvironmentVariable("SMILE_CLINIC_TRACE_INPUT") == "1";
    private readonly TapRecovery _taps = new();
    private readonly List<InputEvent> _events = new();
    private readonly List<bool> _edges = new();
    private X11RawButtons? _raw;

    public IReadOnlyList<InputEvent> Events => _events;
    public bool FullscreenRequested { get; private set; }

    /// <summary>True when every press and release is seen (X11 raw events), not just once-a-frame state.</summary>
    public bool SeesEveryEdge => _raw is not null;

    /// <summary>Call once the window exists.</summary>
    public void Attach() => _raw = X11RawButtons.TryOpen();

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
    }

    public void Poll(int windowHeight)
    {
        _events.Clear();
        FullscreenRequested = false;
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, windowHeight - m.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_raw is not null)
        {
            _edges.Clear();
            _raw.Drain(_edges);
            if (s_trace && (_edges.Count > 0 || pressed || released)) Console.Error.WriteLine($"mouse edges={string.Join(',', _edges)} raylib pressed={pressed} released={released} down={down} at {position}");
            _taps.FrameFromEdges(_edges, Raylib.IsCursorOnScreen(), position, _events);
        }
        else
        {
            if (s_trace && (pressed || released)) Console.Error.WriteLine($"mouse pressed={pressed} released={released} down={down} at {position}");
            _taps.Frame(pressed, released, down, position, _events);
        }

        // GetKeyPressed drains every key pressed this frame, even those already released.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape or KeyboardKey.Backspace:
                    _events.Add(InputEvent.KeyPress(GameKey.Back));
                    _events.Add(InputEvent.KeyRelease(GameKey.Back));
                    break;
                case KeyboardKey.F11:
                    FullscreenRequested = true;
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt:
                    FullscreenRequested = true;
                    break;
                case KeyboardKey.Space:
                    _events.Add(InputEvent.KeyPress(GameKey.Space));
                    _events.Add(InputEvent.KeyRelease(GameKey.Space));
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    _events.Add(InputEvent.KeyPress(GameKey.Enter));
                    _events.Add(InputEvent.KeyRelease(GameKey.Enter));
                    break;
            }
        }
    }
}
