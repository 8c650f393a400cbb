/*
 * Exercises the on-disk picture cache against a temporary folder, with a memory sink collecting
 * what it logs. xUnit builds a new instance for each case, so folder and log start empty every
 * time and a test may assert on the exact lines logged. The main test plants something unusable at
 * the path in Entry, then loads, saves and loads again. Picture produces the same pixels for the
 * same size, so a second call serves as the expected value for what was saved.
 */
using System.Diagnostics;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Cached pictures in the data folder are the game's own files, but anything can stand in their place.</summary>
public sealed class RasterCacheTests : IDisposable
{
    /// <summary>
    /// Picked by the system with a unique name, so cases running side by side do not see each
    /// other's entries. Dispose removes it with whatever a case planted inside.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("raster-cache-");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public RasterCacheTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Delete(recursive: true);

    // Where the cache keeps "ui/play" at 1 px/unit for this stamp.
    private string Entry => Path.Combine(_dir.FullName, "x1", "ui_play-stamp" + PixelFile.Extension);

    private const uint Blue = 0xFFC88C14;

    /// <summary>A picture with a different pixel at every place, so a shifted or cut read shows.</summary>
    private static Pixels Picture(int width, int height)
    {
        var pixels = new Pixels(width, height);
        var span = pixels.Span;
        // XOR touches only the low 24 bits, so the alpha byte of Blue stays 0xFF and each pixel is
        // opaque. The multiplier is odd, so the low 24 bits do not repeat for pictures of up to
        // 2^24 pixels. Pixel 0 is Blue itself; pixel 1 is 0xFFC88C14 ^ 0x003779B1 = 0xFFFFF5A5.
        for (var i = 0; i < span.Length; i++) span[i] = Blue ^ (uint)(i * 2654435761u & 0x00FFFFFF);
        return pixels;
    }

    [Theory]
    [InlineData("no folder", true)]
    [InlineData("empty folder", true)]
    [InlineData("only pictures of the older format", true)]
    [InlineData("a picture in a scale's folder", false)]
    public void An_empty_cache_is_told_from_one_with_pictures(string state, bool empty)
    {
        var root = Path.Combine(_dir.FullName, "art");
        // For "no folder" even the root is missing. The other states have a scale folder, so a
        // folder without pictures in it still has to count as empty.
        if (state != "no folder") Directory.CreateDirectory(Path.Combine(root, "x0.75"));
        // The file sits in a real scale folder and differs by its .png name and contents: the mere
        // presence of a file must not count as a picture.
        if (state == "only pictures of the older format") File.WriteAllBytes(Path.Combine(root, "x0.75", "ui_play-1-2.png"), [1, 2, 3]);
        if (state == "a picture in a scale's folder")
        {
            using var picture = Picture(3, 2);
            new RasterCache(root, _log).Save("ui/play", 0.75f, "1-2", picture);
        }

        Assert.Equal(empty, RasterCache.HoldsNoPictures(root));
    }

    [Fact]
    public void The_rasterisers_trial_picture_comes_out_painted()
    {
        // It runs beside the window opening on a first launch, where a trial picture that
        // fails would only be a warning.
        Assert.True(SvgRasterizer.WarmUp());
    }

    public static TheoryData<string> NotACachedPicture => new()
    {
        "named pipe", "link to /dev/zero", "folder", "oversized file", "picture larger than a page", "not a picture",
        "cut short in the pixels", "cut short in the header", "empty", "a pixel byte changed", "more than its picture",
    };

    [Theory]
    [MemberData(nameof(NotACachedPicture))]
    public void A_cache_entry_that_is_no_usable_picture_is_ignored_said_and_replaced(string kind)
    {
        // The entry is planted before the cache has saved anything, so its scale folder has to be
        // made by hand.
        Directory.CreateDirectory(Path.GetDirectoryName(Entry)!);
        switch (kind)
        {
            // A pipe blocks its reader until a writer comes; /dev/zero never ends.
            case "named pipe": MakeFifo(Entry); break;
            case "link to /dev/zero": File.CreateSymbolicLink(Entry, "/dev/zero"); break;
            // The inner folder makes the entry non-empty, so a plain non-recursive delete could
            // not clear it for the new file.
            case "folder": Directory.CreateDirectory(Path.Combine(Entry, "inside")); break;
            // 3 GiB is more than one .NET byte array can hold, so the length has to be judged
            // before the contents are read. The L suffix matters: 3 << 30 does not fit an int.
            case "oversized file": using (var f = File.Create(Entry)) f.SetLength(3L << 30); break;
            case "picture larger than a page":
                // Well formed and undamaged, just one pixel wider than the largest page, so only a
                // check of the dimensions can turn it down.
                using (var wide = Picture(ArtLibrary.LargestPageSize + 1, 1)) PixelFile.Save(Entry, wide);
                break;
            case "not a picture": File.WriteAllText(Entry, "<svg/>"); break;
            case "empty": File.WriteAllBytes(Entry, []); break;
            default: Damage(kind); break;
        }
        // A pipe where the new file is written first must not block the write.
        MakeFifo(Entry + ".tmp");
        var cache = new RasterCache(_dir.FullName, _log);

        // Loaded on a worker so that a read stuck on the pipe or the endless device fails the case
        // after ten seconds instead of hanging the whole run.
        var loading = Task.Run(() => cache.TryLoad("ui/play", 1f, "stamp"));
        Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), $"{kind}: reading the cache must not block");
        Assert.Null(loading.Result);
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Art cache file '{Entry}' is damaged", StringComparison.Ordinal));

        using (var fresh = Picture(8, 4))
        {
            var saving = Task.Run(() => cache.Save("ui/play", 1f, "stamp", fresh));
            Assert.True(saving.Wait(TimeSpan.FromSeconds(10)), $"{kind}: writing the cache must not block");
        }
        // The link, pipe or folder itself must have given way to an ordinary file; writing through
        // the link would leave the link in place.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(Entry));
        Assert.False(File.Exists(Entry + ".tmp"));
        // Counted after the save, so the comparison at the end shows that reading the replaced
        // entry adds no further line.
        var warnings = _lines.Lines.Count;
        using var again = cache.TryLoad("ui/play", 1f, "stamp");
        Assert.NotNull(again);
        using var expected = Picture(8, 4);
        Assert.Equal((8, 4), (again.Width, again.Height));
        Assert.True(expected.Span.SequenceEqual(again.Span), "the picture read back is the one written");
        Assert.Equal(warnings, _lines.Lines.Count);
    }

    /// <summary>A good file of a 64 x 48 picture, then spoilt as a full disk or a bad sector would.</summary>
    private void Damage(string kind)
    {
        using (var good = Picture(64, 48)) PixelFile.Save(Entry, good);
        var bytes = File.ReadAllBytes(Entry);
        // Each kind spoils a different part: the length, the first bytes, one bit in the middle,
        // or the amount of data. The surplus case puts 64 zero bytes before the last four, so the
        // file still ends as the good one did and a look at its tail alone would not notice.
        bytes = kind switch
        {
            "cut short in the pixels" => bytes[..(bytes.Length * 2 / 3)],
            "cut short in the header" => bytes[..7],
            "a pixel byte changed" => Flipped(bytes, bytes.Length / 2),
            "more than its picture" => [.. bytes[..^4], .. new byte[64], .. bytes[^4..]],
            _ => throw new ArgumentException(kind),
        };
        File.WriteAllBytes(Entry, bytes);
    }

    private static byte[] Flipped(byte[] bytes, int at)
    {
        // XOR with a non-zero mask changes the byte whatever it held, and the length stays the
        // same. The array is altered in place and handed back for use in the switch.
        bytes[at] ^= 0x10;
        return bytes;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2048, 3)]
    [InlineData(37, 211)]
    public void A_picture_comes_back_from_the_cache_exactly_as_it_went_in(int width, int height)
    {
        var cache = new RasterCache(_dir.FullName, _log);
        using (var picture = Picture(width, height)) cache.Save("patients/bunny-head", 1.125f, "stamp", picture);
        using var back = cache.TryLoad("patients/bunny-head", 1.125f, "stamp");
        using var expected = Picture(width, height);
        Assert.NotNull(back);
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.True(expected.Span.SequenceEqual(back.Span));
        // A clean round trip logs nothing, so a warning in the other tests does come from the
        // damage.
        Assert.Empty(_lines.Lines);
    }

    private static void MakeFifo(string path)
    {
        // .NET has no call of its own for making a named pipe at a path, so the system command
        // does it. Waiting for its exit means the pipe exists before the test goes on.
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
    }
}
