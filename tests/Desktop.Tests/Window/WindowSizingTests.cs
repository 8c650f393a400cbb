using SmileClinic.Desktop.Window;

namespace SmileClinic.Desktop.Tests.Window;

public sealed class WindowSizingTests
{
    [Theory]
    // No monitor size: the default 405 x 720, times the desktop's scale (a bad scale counts as 1).
    [InlineData(0, 0, 1f, 405, 720)]
    [InlineData(0, 1080, 2f, 810, 1440)]
    [InlineData(1920, -1, 0f, 405, 720)]
    // A landscape monitor: 85 % of its height, 9:16.
    [InlineData(1920, 1080, 1f, 516, 918)]
    // A monitor too narrow for that: 95 % of its width, 16:9 upright.
    [InlineData(400, 1080, 1f, 380, 676)]
    // A tiny report is lifted to the smallest window when the monitor can hold it, not beyond.
    [InlineData(1000, 340, 1f, 180, 320)]
    [InlineData(1000, 300, 1f, 143, 255)]
    public void TheFirstWindowIsUprightAndFitsTheMonitor(int monitorWidth, int monitorHeight, float dpi, int width, int height)
    {
        Assert.Equal((width, height), WindowSizing.Fit(monitorWidth, monitorHeight, dpi));
    }
}
