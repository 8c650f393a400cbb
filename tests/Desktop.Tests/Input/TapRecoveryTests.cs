using System.Numerics;
using SmileClinic.Desktop.Input;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Tests.Input;

/// <summary>Polled button states to pointer events: no tap lost, no press doubled.</summary>
public sealed class TapRecoveryTests
{
    // Each frame: pressed, released, down at the end of the frame. Expected: D = down, U = up.
    [Theory]
    [InlineData("P.D|..D|.R.", "D|.|U")]      // an ordinary press, hold, release
    [InlineData(".R.", "DU")]                 // press and release between polls (xdotool click)
    [InlineData("P.D|PRD", "D|UD")]          // released and pressed again within one frame
    [InlineData("PR.", "DU")]                 // both edges seen, button up again
    [InlineData("P.D|...", "D|U")]            // the release itself was missed: up when the button is up
    [InlineData(".R.|.R.", "DU|DU")]          // two fast taps in two frames
    [InlineData("...|..D", ".|D")]            // a press already held when the window got the pointer
    public void FramesBecomeEvents(string frames, string expected)
    {
        var taps = new TapRecovery();
        var result = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            var events = new List<InputEvent>();
            taps.Frame(f[0] == 'P', f[1] == 'R', f[2] == 'D', new Vector2(5, 5), events);
            var text = string.Concat(events.Select(e => e.Kind == InputEventKind.PointerDown ? "D" : e.Kind == InputEventKind.PointerUp ? "U" : ""));
            result.Add(text.Length == 0 ? "." : text);
        }
        Assert.Equal(expected, string.Join('|', result));
    }

    [Fact]
    public void MovementIsReportedBeforeAPressAtTheNewPlace()
    {
        var taps = new TapRecovery();
        var events = new List<InputEvent>();
        taps.Frame(false, false, false, new Vector2(1, 1), events);
        taps.Frame(false, true, false, new Vector2(40, 60), events);
        Assert.Equal(new[] { InputEvent.Move(new(40, 60)), InputEvent.Down(new(40, 60)), InputEvent.Up(new(40, 60)) }, events);
    }

    // Edges as the X server reports them: + press, - release; "out" marks a frame with the pointer off the window.
    [Theory]
    [InlineData("+-", "DU")]                 // a click inside one frame
    [InlineData("+|.|-", "D|.|U")]           // a held press
    [InlineData("+-+-", "DUDU")]             // a double click inside one frame
    [InlineData("out+|-", ".|.")]            // pressed on another window: not ours, nor its release
    [InlineData("+|out-", "D|U")]            // pressed here, released after leaving: the press still ends
    [InlineData("-|+", ".|D")]               // a stray release (press began elsewhere) is ignored
    public void EdgesBecomeEvents(string frames, string expected)
    {
        var taps = new TapRecovery();
        var result = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            var over = !f.StartsWith("out", StringComparison.Ordinal);
            var edges = f.Replace("out", "").Where(c => c is '+' or '-').Select(c => c == '+').ToList();
            var events = new List<InputEvent>();
            taps.FrameFromEdges(edges, over, new Vector2(5, 5), events);
            var text = string.Concat(events.Select(e => e.Kind == InputEventKind.PointerDown ? "D" : e.Kind == InputEventKind.PointerUp ? "U" : ""));
            result.Add(text.Length == 0 ? "." : text);
        }
        Assert.Equal(expected, string.Join('|', result));
    }
}
