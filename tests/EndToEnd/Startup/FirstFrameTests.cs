using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Startup;

public class FirstFrameTests
{
    [WindowFact]
    public void TheFirstFrameDrawnIsTheSplashAtTheWindowsRealSize()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"smile-first-{Guid.NewGuid():N}.png");
        try
        {
            string geometry;
            using (var x = XvfbGame.RealGame(new Dictionary<string, string?> { ["SMILE_CLINIC_FIRST_FRAME"] = shot }))
            {
                geometry = x.XDoTool("getwindowgeometry", x.WindowId);
                // Kept hidden until it has its real size, the window must still be shown then.
                Assert.Contains(x.WindowId, x.XDoTool("search", "--onlyvisible", "--name", "Smile Clinic"));
            }

            Assert.True(File.Exists(shot), "the first frame was not saved");
            using var frame = Pixels.Load(shot);
            // "Geometry: 490x870": the size the window has once it is fitted to the monitor, not the size it opened at.
            var size = geometry.Split("Geometry:")[1].Trim().Split('\n')[0].Trim();
            Assert.Equal(size, $"{frame.Width}x{frame.Height}");
            // Drawn at the size the window opened at, a frame fills only a corner of the real one and leaves black.
            foreach (var (cx, cy) in new[] { (1, 1), (frame.Width - 2, 1), (1, frame.Height - 2), (frame.Width - 2, frame.Height - 2) })
                Assert.NotEqual(new SkiaSharp.SKColor(0, 0, 0), frame.GetPixel(cx, cy).WithAlpha(255));
            // A frame with no scene yet is the clear colour and the letterbox bars; the splash's art has hundreds of shades.
            var colours = new HashSet<uint>();
            for (var y = 0; y < frame.Height; y += 3)
                for (var x = 0; x < frame.Width; x += 3)
                    colours.Add((uint)frame.GetPixel(x, y));
            Assert.True(colours.Count > 200, $"the first frame has only {colours.Count} colours: it shows no art");
            // The mascot in the middle is white; the splash's background around it is not.
            var centre = frame.GetPixel(frame.Width / 2, (int)(frame.Height * 0.42));
            var corner = frame.GetPixel(frame.Width / 10, frame.Height / 10);
            Assert.NotEqual(corner, centre);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":59999")]
    public void WithoutADisplayTheGameSaysHowToRunAndExits(string? display)
    {
        var data = Path.Combine(Path.GetTempPath(), $"smile-nodisplay-{Guid.NewGuid():N}");
        try
        {
            using var game = GameProcess.Start(new[] { "--data-dir", data, "--frames", "5" },
                environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
            Assert.True(game.WaitForExit(20000), "the game did not exit");
            Assert.Equal(1, game.ExitCode);
            var message = game.StandardError.Split('\n').Single(l => l.StartsWith("SmileClinic: ", StringComparison.Ordinal));
            Assert.Contains("--headless", message);
            Assert.Contains("Xvfb", message);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
