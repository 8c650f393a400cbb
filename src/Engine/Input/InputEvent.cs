using System.Numerics;

namespace SmileClinic.Engine.Input;

public enum InputEventKind : byte { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp }

/// <summary>Keys the game knows about; the desktop maps Escape and Backspace to Back.</summary>
public enum GameKey : byte { None, Back, Space, Enter, F11 }

/// <summary>
/// One thing the player did, as the host saw it. Hosts queue events in the order they
/// happened; a press and a release within one frame stay two events, so no tap is lost.
/// Positions are screen pixels from the window's bottom-left, y up.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, GameKey Key = GameKey.None)
{
    public static InputEvent Down(Vector2 p) => new(InputEventKind.PointerDown, p);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent Up(Vector2 p) => new(InputEventKind.PointerUp, p);
    public static InputEvent KeyPress(GameKey key) => new(InputEventKind.KeyDown, default, key);
    public static InputEvent KeyRelease(GameKey key) => new(InputEventKind.KeyUp, default, key);
}
