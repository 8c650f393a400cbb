/*
 * Checks that naming a picture with Prefetch puts its raster into the disk cache before any frame
 * needs it. Each test writes an SVG into a temporary art folder, builds an ArtLibrary over it,
 * sets the scale with EnsureScale, calls Prefetch and then waits with FinishRasterizingAhead. That
 * order matters: without a scale nothing is queued, and without the wait the worker may not be
 * done. Results are judged from the cache folder and the log, not from a drawn page.
 */
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>
/// A picture named while a scene is built goes into the cache on a worker, so the scene's first
/// frame only reads it back. No window is needed for that part: it never touches the pages.
/// </summary>
public sealed class RasterizeAheadTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("rasterize-ahead-");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public RasterizeAheadTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Delete(recursive: true);

    private string Art => Path.Combine(_dir.FullName, "art");
    private string Cache => Path.Combine(_dir.FullName, "cache");

    private void WriteSvg(string name, string text)
    {
        // Names carry a folder, as in "ui/button", so the folder has to be made before the file.
        var path = Path.Combine(Art, name + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Works out the path the library should use from the same name, scale and stamp. The stamp is
    /// taken from the SVG on disk, so WriteSvg must have run first.
    /// </summary>
    private string CacheFileOf(string name, float scale) =>
        new RasterCache(Cache, _log).PathFor(name, scale, RasterCache.StampOf(Path.Combine(Art, name + ".svg")));

    [Theory]
    [InlineData("ui/button", 0.75f, 60, 30)]
    // Patients are seen zoomed, so they get half as many pixels again.
    [InlineData("patients/head", 0.75f, 90, 45)]
    [InlineData("ui/button", 2f, 160, 80)]
    public void On_a_cold_cache_a_named_picture_is_rasterised_into_the_cache_once(string name, float scale, int width, int height)
    {
        // The picture is 80 x 40 units. At a window scale of 0.75 the button becomes 60 x 30,
        // while the patient gets 0.75 * 1.5 = 1.125 and becomes 90 x 45.
        WriteSvg(name, """<svg xmlns="http://www.w3.org/2000/svg" width="80" height="40"><rect width="80" height="40" fill="#ff0000"/></svg>""");
        using var art = new ArtLibrary(Art, _log, Cache);
        art.EnsureScale(scale);

        art.Prefetch(name);
        art.FinishRasterizingAhead();

        var file = CacheFileOf(name, scale * ArtLibrary.ScaleFactorOf(name));
        // A second cache object over the same folder can only find what reached the disk, under
        // the name and stamp a later run would look for.
        using (var cached = new RasterCache(Cache, _log).TryLoad(name, scale * ArtLibrary.ScaleFactorOf(name), RasterCache.StampOf(Path.Combine(Art, name + ".svg"))))
        {
            Assert.NotNull(cached);
            Assert.Equal((width, height), (cached.Width, cached.Height));
            Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), cached.At(width / 2, height / 2));
        }
        // Named again (the next scene uses it too): the file is there, nothing is made again.
        var written = File.GetLastWriteTimeUtc(file);
        // Moved five minutes back so that a rewrite would show even where file times are coarse;
        // comparing two writes made moments apart might not tell them apart.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        art.Prefetch(name);
        art.FinishRasterizingAhead();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// One text is no XML at all, the other breaks off inside a tag, so both fail while being
    /// parsed.
    /// </summary>
    [Theory]
    [InlineData("not svg at all")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" """)]
    public void A_broken_picture_named_ahead_is_left_for_its_frame_to_report(string text)
    {
        WriteSvg("ui/broken", text);
        using var art = new ArtLibrary(Art, _log, Cache);
        art.EnsureScale(1f);

        art.Prefetch("ui/broken");
        art.FinishRasterizingAhead();

        Assert.False(File.Exists(CacheFileOf("ui/broken", 1f)));
        // The failure on the worker must leave no trace in the library either: the slot is not yet
        // marked as a placeholder, so the frame still makes its own attempt.
        Assert.False(art.IsPlaceholder(art.SlotOf("ui/broken")), "only the frame that draws it decides and says so");
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Nothing_is_rasterised_ahead_before_the_window_has_a_scale_or_without_a_cache()
    {
        WriteSvg("ui/button", """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8"/></svg>""");
        using (var noScale = new ArtLibrary(Art, _log, Cache))
        {
            noScale.Prefetch("ui/button");
            // Read straight after Prefetch, without waiting: the request must not be queued at
            // all, rather than queued and finished quickly.
            Assert.Equal(0, noScale.RasterizingAhead);
        }
        using (var noCache = new ArtLibrary(Art, _log))
        {
            noCache.EnsureScale(1f);
            noCache.Prefetch("ui/button");
            Assert.Equal(0, noCache.RasterizingAhead);
        }
        // Neither library may even create the cache folder, which a started save would need.
        Assert.False(Directory.Exists(Cache));
    }
}
