using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Startup;

public class WarmStartTests
{
    /// <summary>
    /// Once a launch has cached the art and played a level, the next one reaches the main menu
    /// with neither the XML reader (picture sizes), nor the SVG and Skia libraries (rasterising)
    /// in memory, and sets a level up without the XML reader (its definition kept too).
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
                ToTheFirstLevel(first);
                Assert.True(File.Exists(Path.Combine(first.DataDirectory, "cache", "levels.json")), "the first launch kept no level definition");
                CopyDirectory(Path.Combine(first.DataDirectory, "cache"), kept);
            }

            using var second = XvfbGame.RealGame(data => CopyDirectory(kept, Path.Combine(data, "cache")));
            Assert.Equal("ok", second.Game.Ask("expect-scene MainScene 30", 60000));
            second.Game.Ask("wait 1");
            var maps = File.ReadAllText($"/proc/{second.GameProcessId}/maps");

            Assert.DoesNotContain("System.Private.Xml.dll", maps);
            Assert.DoesNotContain("Svg.Skia.dll", maps);
            Assert.DoesNotContain("libSkiaSharp", maps);

            ToTheFirstLevel(second);
            Assert.DoesNotContain("System.Private.Xml.dll", File.ReadAllText($"/proc/{second.GameProcessId}/maps"));
        }
        finally
        {
            if (Directory.Exists(kept)) Directory.Delete(kept, recursive: true);
        }
    }

    private static void ToTheFirstLevel(XvfbGame game)
    {
        Assert.Equal("ok", game.Game.Ask("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play"));
        Assert.Equal("ok", game.Game.Ask("expect-scene CharacterSelect 20", 60000));
        game.Game.Ask("wait 2");
        Assert.Equal("ok", game.Game.Ask("tapobj Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card"));
        Assert.Equal("ok", game.Game.Ask("expect-scene Level 30", 60000));
        game.Game.Ask("wait 1");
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
