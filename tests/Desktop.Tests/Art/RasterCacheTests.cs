using System.Diagnostics;
using SkiaSharp;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Cached pictures in the data folder are the game's own files, but anything can stand in their place.</summary>
public sealed class RasterCacheTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("raster-cache-");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public RasterCacheTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Delete(recursive: true);

    // Where the cache keeps "ui/play" at 1 px/unit for this stamp.
    private string Entry => Path.Combine(_dir.FullName, "x1", "ui_play-stamp.png");

    private static SKBitmap Picture(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(new SKColor(20, 140, 200));
        return bitmap;
    }

    public static TheoryData<string> NotACachedPicture => new() { "named pipe", "link to /dev/zero", "folder", "oversized file", "picture larger than a page", "not a picture" };

    [Theory]
    [MemberData(nameof(NotACachedPicture))]
    public void A_cache_entry_that_is_no_usable_picture_is_ignored_said_and_replaced(string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Entry)!);
        switch (kind)
        {
            // A pipe blocks its reader until a writer comes; /dev/zero never ends.
            case "named pipe": MakeFifo(Entry); break;
            case "link to /dev/zero": File.CreateSymbolicLink(Entry, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(Entry, "inside")); break;
            case "oversized file": using (var f = File.Create(Entry)) f.SetLength(3L << 30); break;
            case "picture larger than a page":
                using (var wide = Picture(ArtLibrary.LargestPageSize + 1, 1)) PngFile.Save(Entry, wide);
                break;
            case "not a picture": File.WriteAllText(Entry, "<svg/>"); break;
        }
        // A pipe where the new file is written first must not block the write.
        MakeFifo(Entry + ".tmp");
        var cache = new RasterCache(_dir.FullName, _log);

        var loading = Task.Run(() => cache.TryLoad("ui/play", 1f, "stamp"));
        Assert.True(loading.Wait(TimeSpan.FromSeconds(10)), $"{kind}: reading the cache must not block");
        Assert.Null(loading.Result);
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Art cache file '{Entry}' is damaged", StringComparison.Ordinal));

        using (var fresh = Picture(8, 4))
        {
            var saving = Task.Run(() => cache.Save("ui/play", 1f, "stamp", fresh));
            Assert.True(saving.Wait(TimeSpan.FromSeconds(10)), $"{kind}: writing the cache must not block");
        }
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(Entry));
        Assert.False(File.Exists(Entry + ".tmp"));
        var warnings = _lines.Lines.Count;
        using var again = cache.TryLoad("ui/play", 1f, "stamp");
        Assert.NotNull(again);
        Assert.Equal((8, 4, new SKColor(20, 140, 200)), (again.Width, again.Height, again.GetPixel(3, 2)));
        Assert.Equal(warnings, _lines.Lines.Count);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
    }
}
