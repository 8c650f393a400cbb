/*
 * Checks the packer that finds places for pictures on a page, using 256 x 256 pages with a padding
 * of 2. TryPlace is called until it refuses, and the positions it gave are compared with the page
 * edges and with each other. The last test also reads Used and passes it to Shrink, after which
 * further items must stay inside the smaller page.
 */
using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Tests.Art;

public sealed class SkylinePackerTests
{
    [Fact]
    public void PlacedItemsStayInsideThePageAndNeverOverlap()
    {
        var packer = new SkylinePacker(256, 256, 2);
        // A fixed seed gives the same sizes on each run, so a failure can be repeated. Next
        // excludes its upper bound, so sides run from 1 to 89.
        var random = new Random(3);
        var placed = new List<(int X, int Y, int W, int H)>();
        while (true)
        {
            int w = random.Next(1, 90), h = random.Next(1, 90);
            if (!packer.TryPlace(w, h, out var x, out var y)) break;
            placed.Add((x, y, w, h));
        }
        // Guards the checks below, which would prove little with only a few items placed.
        Assert.True(placed.Count > 5);
        foreach (var a in placed)
        {
            // Two pixels stay free at each edge, so the last usable coordinate is 256 - 2 = 254.
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.W <= 254 && a.Y + a.H <= 254, $"{a} leaves the page's padded area");
            foreach (var b in placed)
                if (a != b)
                    Assert.False(a.X < b.X + b.W + 2 && b.X < a.X + a.W + 2 && a.Y < b.Y + b.H + 2 && b.Y < a.Y + a.H + 2, $"{a} and {b} touch");
        }
    }

    /// <summary>
    /// The largest side that fits is 256 - 2 * 2 = 252; one more pixel in either direction is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(252, 252, true)]
    [InlineData(253, 10, false)]
    [InlineData(10, 253, false)]
    public void AnItemFitsOnlyWithItsPadding(int w, int h, bool fits) =>
        Assert.Equal(fits, new SkylinePacker(256, 256, 2).TryPlace(w, h, out _, out _));

    [Fact]
    public void SmallPicturesFillTheRoomBesideATallOne()
    {
        // A background-like picture takes the left of the page, to its bottom.
        var packer = new SkylinePacker(256, 256, 2);
        Assert.True(packer.TryPlace(100, 240, out _, out _));

        // The 152 x 252 pixels beside it hold 3 x 6 icons of 40 (42 with padding).
        var icons = 0;
        while (packer.TryPlace(40, 40, out _, out _)) icons++;

        // Four columns would need 4 * 42 = 168 of the 152 pixels and seven rows 7 * 42 = 294 of
        // the 252, so 18 is the most that fits.
        Assert.Equal(18, icons);
    }

    [Theory]
    [InlineData(40, 30, 1)]
    [InlineData(100, 240, 2)]
    [InlineData(60, 20, 12)]
    public void AShrunkPageKeepsEveryItemPlacedAndTakesOnlyWhatFits(int w, int h, int count)
    {
        var packer = new SkylinePacker(256, 256, 2);
        var placed = new List<(int X, int Y)>();
        for (var i = 0; i < count; i++)
        {
            Assert.True(packer.TryPlace(w, h, out var x, out var y));
            placed.Add((x, y));
        }
        var (usedW, usedH) = packer.Used;
        // The page holds every item with its padding, and no more than that.
        Assert.Equal(placed.Max(p => p.X) + w + 2, usedW);
        // An item of 40 x 30 at (2, 2) gives a used size of 44 x 34: its position, its size and
        // the padding after it.
        Assert.Equal(placed.Max(p => p.Y) + h + 2, usedH);

        packer.Shrink(usedW, usedH);
        // Small items seek out leftover gaps, so one placed by the old page size would show up
        // here.
        while (packer.TryPlace(8, 8, out var x, out var y))
            Assert.True(x + 8 + 2 <= usedW && y + 8 + 2 <= usedH, $"({x}, {y}) is outside the shrunk {usedW}x{usedH} page");
    }
}
