using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Window;

/// <summary>
/// The real window under Xvfb: a held press and a plain xdotool click (press and
/// release between two frames, which Raylib alone would lose) must both reach the
/// button, which shows it by changing colour.
/// </summary>
public sealed class ButtonClickTests
{
    private static readonly (int R, int G, int B) Red = (230, 51, 51);
    private static readonly (int R, int G, int B) Green = (51, 191, 77);
    private static readonly (int R, int G, int B) Blue = (51, 102, 230);
    private const string Clicks = "get Canvas/Button FixtureClickButton clicks";

    [WindowFact]
    public void HeldPressAndPlainClickEachChangeTheButtonColour()
    {
        using var x = new XvfbGame("button");
        var (cx, cy) = Centre(x.Shot("start.png"), out var start);
        Assert.True(Pixels.Near(start, Red), $"button starts red, saw {Pixels.Describe(start)}");

        x.XDoTool("mousemove", "--window", x.WindowId, cx.ToString(), cy.ToString());
        x.XDoTool("mousedown", "1");
        Thread.Sleep(150);
        x.XDoTool("mouseup", "1");
        Assert.Equal("1", x.WaitForAnswer(Clicks, "1"));
        Assert.Equal("ok", x.Game.Ask("wait 0.2"));
        Centre(x.Shot("after-press.png"), out var afterPress);
        Assert.True(Pixels.Near(afterPress, Green), $"a held press and release turns it green, saw {Pixels.Describe(afterPress)}");

        x.XDoTool("click", "1");
        Assert.Equal("2", x.WaitForAnswer(Clicks, "2"));
        Assert.Equal("ok", x.Game.Ask("wait 0.2"));
        // The X server's own picture of the window, not the game's capture.
        using var screen = Pixels.Load(x.Import("after-click.png"));
        var afterClick = screen.GetPixel(screen.Width / 2, screen.Height / 2);
        Assert.True(Pixels.Near(afterClick, Blue), $"a plain click turns it blue, saw {Pixels.Describe(afterClick)}");
        Assert.Equal("2", x.Game.Ask(Clicks));

        // A click beside the button is not a click on it.
        x.XDoTool("mousemove", "--window", x.WindowId, "10", "10", "click", "1");
        Assert.Equal("ok", x.Game.Ask("wait 0.2"));
        Assert.Equal("2", x.Game.Ask(Clicks));
    }

    [WindowFact]
    public void NoSoundCardMeansSilentPlayAndACleanExit()
    {
        string log;
        using (var x = new XvfbGame("button"))
        {
            Assert.Equal("ok", x.Game.Ask("tapobj Canvas/Button"));
            Assert.Equal("1", x.Game.Ask(Clicks));
            Assert.Equal("ok", x.Game.Ask("quit"));
            Assert.True(x.Game.WaitForExit(10000), "the game exits after quit");
            Assert.Equal(0, x.Game.ExitCode);
            log = File.ReadAllText(Path.Combine(x.DataDirectory, "state", "smile-clinic.log"));
        }
        Assert.True(log.Contains("Sound is off: no audio device") || log.Contains("Sound is on"), log);
        // With nothing to play them, the sounds are neither read nor made: only their lengths are kept.
        if (log.Contains("Sound is off"))
        {
            Assert.Contains("none synthesised: nothing will play them", log);
            Assert.DoesNotContain("s of audio, ", log);
        }
        Assert.Contains("Goodbye", log);
    }

    private static (int X, int Y) Centre(string png, out SkiaSharp.SKColor colour)
    {
        using var bitmap = Pixels.Load(png);
        colour = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
        return (bitmap.Width / 2, bitmap.Height / 2);
    }
}
