using System.Numerics;
using Raylib_cs;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Input;

/// <summary>
/// The mouse as the one pointer and the keyboard's back key, read from Raylib once a
/// frame and handed on as engine input events (window pixels, y up).
/// </summary>
internal sealed class DesktopInput
{
    private readonly TapRecovery _taps = new();
    private readonly List<InputEvent> _events = new();

    public IReadOnlyList<InputEvent> Events => _events;
    public bool FullscreenRequested { get; private set; }

    public void Poll(int windowHeight)
    {
        _events.Clear();
        FullscreenRequested = false;
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, windowHeight - m.Y);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        _taps.Frame(pressed, released, Raylib.IsMouseButtonDown(MouseButton.Left), position, _events);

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
