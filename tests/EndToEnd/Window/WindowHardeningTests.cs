using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Window;

/// <summary>
/// The real window under Xvfb with screenshots that cannot be written, a window larger than any
/// page of art, and signals that end it.
/// </summary>
public sealed class WindowHardeningTests
{
    [WindowFact]
    public void A_shot_that_cannot_be_written_answers_error_once_and_leaves_nothing_pending()
    {
        using var x = new XvfbGame("button");
        var folder = x.PathFor("shots");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));

        Assert.StartsWith($"error: shot: there is no folder {Path.Combine(folder, "missing")}", x.Game.Ask($"shot {Path.Combine(folder, "missing", "a.png")}"));
        Assert.StartsWith("error: shot: ", x.Game.Ask($"shot {Path.Combine(folder, "taken.png")}"));
        Assert.Contains("is a folder", x.Game.Ask($"shot {Path.Combine(folder, "taken.png")}"));
        // The disk refuses the file itself: the answer is an error, not ok with nothing written.
        Assert.StartsWith("error: shot: /proc/smile.png could not be written", x.Game.Ask("shot /proc/smile.png"));
        Assert.Equal("error: shot: the file name must end in .png", x.Game.Ask($"shot {Path.Combine(folder, "picture")}"));

        // Frames go on with nothing pending: no crash, and the next command and shot work.
        Assert.Equal("ok", x.Game.Ask("wait 2"));
        Assert.Equal("ok", x.Game.Ask("tapobj Canvas/Button"));
        var good = Path.Combine(folder, "good.png");
        Assert.Equal("ok", x.Game.Ask($"shot {good}"));
        using (var picture = Pixels.Load(good)) Assert.True(picture.Width > 0);
        Assert.Equal(new[] { good, Path.Combine(folder, "taken.png") }.Order(), Directory.GetFileSystemEntries(folder).Order());
    }

    [WindowFact]
    public void A_window_above_three_pixels_per_canvas_unit_plays_the_real_art()
    {
        // A 4K portrait monitor in fullscreen is near this.
        using var x = XvfbGame.RealGameOnScreen("2400x4000x24", "--window-size", "2200x3900");
        Assert.Equal("ok", x.Game.Ask("expect-scene MainScene 20", 60000));
        // The start-up fits the window to a smaller size; a player can still drag or go fullscreen to this.
        x.XDoTool("windowsize", "--sync", x.WindowId, "2200", "3900");
        Assert.Equal("ok", x.Game.Ask("wait 1"));
        using (var picture = Pixels.Load(x.Shot("menu.png"))) Assert.Equal((2200, 3900), (picture.Width, picture.Height));
        Assert.Equal("ok", x.Game.Ask("tapobj Canvas/MainMenu/AnimationHolder/SoundButton"));

        var log = File.ReadAllText(Path.Combine(x.DataDirectory, "state", "smile-clinic.log"));
        Assert.Contains("Art at 3.5 px/unit", log);
        Assert.Contains("scaled down to fit", log);
        Assert.DoesNotContain("does not fit an atlas page", log);
    }

    [WindowFact]
    public void Pictures_too_large_for_any_page_are_drawn_scaled_down_and_the_game_plays_on()
    {
        var content = Directory.CreateTempSubdirectory("smile-huge-art-").FullName;
        try
        {
            ContentCopy.Make(content);
            File.WriteAllText(Path.Combine(content, "art", "ui", "logo.svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="100000" height="40"><rect width="100000" height="40" fill="#3a8fc7"/></svg>""");
            File.WriteAllText(Path.Combine(content, "art", "backgrounds", "splash.svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="3000" height="3000"><rect width="3000" height="3000" fill="#eaf6ff"/></svg>""");

            using var x = XvfbGame.RealGameWithContent(content);
            Assert.Equal("ok", x.Game.Ask("expect-scene MainScene 20", 60000));
            Assert.Equal("ok", x.Game.Ask("wait 0.5"));
            using (var picture = Pixels.Load(x.Shot("menu.png"))) Assert.True(picture.Width > 0);

            var log = File.ReadAllText(Path.Combine(x.DataDirectory, "state", "smile-clinic.log"));
            Assert.Contains("Art 'ui/logo'", log);
            Assert.Contains("Art 'backgrounds/splash'", log);
            Assert.Equal(2, log.Split('\n').Count(l => l.Contains("scaled down to fit")));
            Assert.DoesNotContain("does not fit an atlas page", log);
        }
        finally { Directory.Delete(content, true); }
    }

    [WindowTheory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public void A_signal_closes_the_window_the_way_quitting_does(string signal, int status)
    {
        using var x = new XvfbGame("button");
        Assert.Equal("ok", x.Game.Ask("wait 0.5"));

        x.Signal(signal);

        Assert.True(x.Game.WaitForExit(20000), "the window closes on the signal");
        var log = File.ReadAllText(Path.Combine(x.DataDirectory, "state", "smile-clinic.log"));
        // The shell around the server and the game passes the game's own status on.
        Assert.True(status == x.Game.ExitCode, $"exit status {x.Game.ExitCode}, not {status}; log:\n{log}\n{x.Game.StandardError}");
        Assert.Contains($"SIG{signal} received: saving the settings and closing", log);
        Assert.EndsWith("Goodbye", log.TrimEnd());
    }
}
