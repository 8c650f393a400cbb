using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>No picture and no window size can make art that does not fit an atlas page.</summary>
public sealed class AtlasFitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("atlas-fit-").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public AtlasFitTests() => _log.AddSink(_lines);

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(AtlasPage.MaxPictureSide, AtlasPage.MaxPictureSide, true)]
    [InlineData(AtlasPage.MaxPictureSide + 1, AtlasPage.MaxPictureSide, true)]
    [InlineData(AtlasPage.MaxPictureSide, AtlasPage.MaxPictureSide + 1, true)]
    [InlineData(AtlasPage.MaxPictureSide + 1, AtlasPage.MaxPictureSide + 1, false)]
    public void A_fresh_page_takes_any_picture_up_to_the_largest_side(int w, int h, bool fits)
    {
        using var page = new AtlasPage();
        Assert.Equal(fits, page.TryReserve(w, h, out _, out _));
    }

    private void Art(string name, int width, int height) => File.WriteAllText(Path.Combine(_dir, name + ".svg"),
        $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}"><rect width="{width}" height="{height}" fill="#3a8fc7"/></svg>""");

    [Fact]
    public void Pictures_too_large_for_a_page_are_scaled_to_fit_with_one_warning_each()
    {
        Art("wide", 100000, 40);
        Art("square", 3000, 3000);
        Art("small", 40, 40);
        using var library = new ArtLibrary(_dir, _log);

        library.Build(4f);
        library.Build(4f);

        foreach (var name in new[] { "wide", "square", "small" })
        {
            var region = library.RegionOf(library.SlotOf(name));
            Assert.False(library.IsPlaceholder(library.SlotOf(name)), name);
            var (w, h) = ((region.U1 - region.U0) * AtlasPage.Size, (region.V1 - region.V0) * AtlasPage.Size);
            Assert.True(w <= AtlasPage.MaxPictureSide + 0.5f && h <= AtlasPage.MaxPictureSide + 0.5f, $"{name}: {w} x {h}");
        }
        Assert.Equal(0, _log.ErrorCount);
        var warnings = _lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'wide'") && w.Contains("scaled down to fit"));
        Assert.Contains(warnings, w => w.Contains("'square'") && w.Contains("scaled down to fit"));
    }

    [Fact]
    public void The_shipped_art_builds_at_the_largest_scale_a_window_can_ask_for()
    {
        // 4 px per canvas unit: a 2880 x 5120 window, past any screen the game fills today.
        using var library = new ArtLibrary(Path.Combine(GameContent.FindContentRoot()!, "art"), _log);
        library.Build(ArtLibrary.BucketFor(100f));
        Assert.Equal(4f, library.Scale);
        Assert.Equal(0, _log.ErrorCount);
        Assert.Equal(0, library.LastBuild.Broken);
    }
}
