using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Startup;

public class WarmStartTests
{
    /// <summary>
    /// Once a launch has cached the art, the next one reaches the main menu with neither the
    /// XML reader (picture sizes), nor the SVG and Skia libraries (rasterising) in memory.
    /// </summary>
    [WindowFact]
    public void ALaunchWithItsArtCachedReachesTheMenuWithoutTheXmlOrSvgLibraries()
    {
        var kept = Path.Combine(Path.GetTempPath(), $"smile-warm-{Guid.NewGuid():N}");
        try
        {
            using (var first = XvfbGame.RealGame())
            {
                Assert.Equal("ok", first.Game.Ask("expect-scene MainScene 30", 60000));
                // Sizes are written a moment after the last look-up.
                first.Game.Ask("wait 3");
                Assert.True(File.Exists(Path.Combine(first.DataDirectory, "cache", "art", "sizes.tsv")), "the first launch kept no art sizes");
                CopyDirectory(Path.Combine(first.DataDirectory, "cache"), kept);
            }

            using var second = XvfbGame.RealGame(data => CopyDirectory(kept, Path.Combine(data, "cache")));
            Assert.Equal("ok", second.Game.Ask("expect-scene MainScene 30", 60000));
            second.Game.Ask("wait 1");
            var maps = File.ReadAllText($"/proc/{second.GameProcessId}/maps");

            Assert.DoesNotContain("System.Private.Xml.dll", maps);
            Assert.DoesNotContain("Svg.Skia.dll", maps);
            Assert.DoesNotContain("libSkiaSharp", maps);
        }
        finally
        {
            if (Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
