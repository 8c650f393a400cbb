using System.Numerics;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Input;

/// <summary>
/// Turns one frame's polled button state into pointer events. Raylib polls once a
/// frame, so a press and release between two frames (a touchpad tap, xdotool click)
/// show only as a release; the missing press is rebuilt here so no tap is lost.
/// </summary>
internal sealed class TapRecovery
{
    private bool _down;
    private Vector2 _last = new(float.NaN, float.NaN);

    public bool IsDown => _down;

    /// <param name="isDown">Whether the button is held at the end of the frame.</param>
    public void Frame(bool pressed, bool released, bool isDown, Vector2 position, ICollection<InputEvent> output)
    {
        if (position != _last)
        {
            if (!float.IsNaN(_last.X)) output.Add(InputEvent.Move(position));
            _last = position;
        }
        var upSent = false;
        if (_down && released) { output.Add(InputEvent.Up(position)); _down = false; upSent = true; }
        if (!_down && pressed) { output.Add(InputEvent.Down(position)); _down = true; }
        if (_down && !isDown) { output.Add(InputEvent.Up(position)); _down = false; upSent = true; }
        if (released && !upSent)
        {
            // Released with no press seen: the press happened between two polls.
            output.Add(InputEvent.Down(position));
            output.Add(InputEvent.Up(position));
        }
        if (!_down && isDown) { output.Add(InputEvent.Down(position)); _down = true; }
    }

    /// <summary>
    /// The same from the button's own edges (true for a press), in order, when the
    /// platform reports each one. A press counts only over the window; a release ends
    /// whatever press is held, wherever the pointer went.
    /// </summary>
    public void FrameFromEdges(IReadOnlyList<bool> edges, bool overWindow, Vector2 position, ICollection<InputEvent> output)
    {
        if (position != _last)
        {
            if (!float.IsNaN(_last.X)) output.Add(InputEvent.Move(position));
            _last = position;
        }
        foreach (var press in edges)
        {
            if (press && !_down && overWindow) { output.Add(InputEvent.Down(position)); _down = true; }
            else if (!press && _down) { output.Add(InputEvent.Up(position)); _down = false; }
        }
    }
}
