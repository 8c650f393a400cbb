using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Window;

/// <summary>
/// Any window size shows the whole 9:16 picture, centred, with bars in the bar colour
/// on the two spare sides; checked just inside and just outside each bar's edge.
/// </summary>
public sealed class LetterboxTests
{
    // The bars' calm pattern: its ground and its two kinds of dot over it.
    private static readonly (int R, int G, int B)[] Bar = { (214, 228, 244), (238, 244, 250), (216, 208, 250) };
    private static readonly (int R, int G, int B) Background = (255, 247, 224);

    [WindowFact]
    public void BarsSitBesideAWideWindowAndAboveAndBelowATallOne()
    {
        using var x = new XvfbGame("button");

        // --sync: the X server has the new size (and the game its resize event) before the wait begins.
        x.XDoTool("windowsize", "--sync", x.WindowId, "800", "600");
        Assert.Equal("ok", x.Game.Ask("wait 0.3"));
        using (var wide = Pixels.Load(x.Shot("wide.png")))
        {
            Assert.Equal((800, 600), (wide.Width, wide.Height));
            // The picture is 337.5 px wide, from x = 231.25 to 568.75.
            AssertBar(wide, 5, 300, "left bar");
            AssertBar(wide, 228, 40, "just left of the picture");
            AssertColour(wide, 235, 40, Background, "just inside the picture's left edge");
            AssertColour(wide, 565, 40, Background, "just inside the picture's right edge");
            AssertBar(wide, 572, 40, "just right of the picture");
            AssertBar(wide, 795, 300, "right bar");
        }

        x.XDoTool("windowsize", "--sync", x.WindowId, "400", "1000");
        Assert.Equal("ok", x.Game.Ask("wait 0.3"));
        using (var tall = Pixels.Load(x.Shot("tall.png")))
        {
            Assert.Equal((400, 1000), (tall.Width, tall.Height));
            // The picture is 711.1 px tall, from y = 144.4 to 855.6 (top-down).
            AssertBar(tall, 200, 5, "top bar");
            AssertBar(tall, 20, 141, "just above the picture");
            AssertColour(tall, 20, 148, Background, "just inside the picture's top");
            AssertColour(tall, 20, 852, Background, "just inside the picture's bottom");
            AssertBar(tall, 20, 859, "just below the picture");
            AssertBar(tall, 200, 995, "bottom bar");
        }
        // Still the same button in the middle, whatever the size.
        x.XDoTool("mousemove", "--window", x.WindowId, "200", "500", "click", "1");
        Assert.Equal("1", x.WaitForAnswer("get Canvas/Button FixtureClickButton clicks", "1"));
    }

    private static void AssertBar(SkiaSharp.SKBitmap bitmap, int x, int y, string where)
    {
        var c = bitmap.GetPixel(x, y);
        Assert.True(Bar.Any(b => Pixels.Near(c, b, 6)), $"{where} at ({x}, {y}): expected the bar's pattern, saw {Pixels.Describe(c)}");
    }

    private static void AssertColour(SkiaSharp.SKBitmap bitmap, int x, int y, (int R, int G, int B) expected, string where)
    {
        var c = bitmap.GetPixel(x, y);
        Assert.True(Pixels.Near(c, expected, 6), $"{where} at ({x}, {y}): expected {expected}, saw {Pixels.Describe(c)}");
    }
}
