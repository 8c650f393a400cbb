using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Window;

/// <summary>
/// A window size given on the command line (here tall and wide enough for the start-up scene to
/// ask for a phone resolution) outlives the start-up scene's resolution request,
/// which would otherwise refit the window to the monitor.
/// </summary>
public sealed class WindowSizeOptionTests
{
    [WindowFact]
    public void TheGivenWindowSizeIsKeptPastTheStartUpAdaptation()
    {
        using var x = XvfbGame.RealGame("--window-size", "1000x1800");

        Assert.Equal("ok", x.Game.Ask("expect-scene MainScene 20", 60000));
        Assert.Equal("ok", x.Game.Ask("wait 0.3"));
        using var shot = Pixels.Load(x.Shot("menu.png"));
        Assert.Equal((1000, 1800), (shot.Width, shot.Height));
    }
}
