/*
 * Checks that FittedWindowScreenControl shrinks a requested size to fit the monitor, keeps its
 * shape and passes the result to the resize callback once.
 */
using SmileClinic.Desktop.Services;

namespace SmileClinic.Desktop.Tests.Services;

public sealed class FittedWindowScreenControlTests
{
    /// <summary>
    /// The smaller of the two ratios decides. For 720 x 1280 on 1920 x 1080 that is 1080 / 1280 =
    /// 0.84375, and 720 x 0.84375 = 607.5 becomes 607: the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1920, 1080, 607, 1080)]   // a phone resolution on a landscape monitor
    [InlineData(800, 1280, 2560, 1440, 800, 1280)]   // fits: never grown
    [InlineData(960, 1280, 1366, 768, 576, 768)]
    [InlineData(960, 1280, 700, 2000, 700, 933)]     // limited by the width
    [InlineData(720, 1280, 720, 1280, 720, 1280)]
    public void ADesktopWindowKeepsTheRequestedShapeAndNeverExceedsTheMonitor(int w, int h, int monitorW, int monitorH, int expectedW, int expectedH)
    {
        var resized = new List<(int, int)>();
        new FittedWindowScreenControl(monitorW, monitorH, (x, y) => resized.Add((x, y))).SetResolution(w, h, true);
        var (fw, fh) = Assert.Single(resized);
        Assert.Equal((expectedW, expectedH), (fw, fh));
        Assert.True(fw <= monitorW && fh <= monitorH);
    }
}
