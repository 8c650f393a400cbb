using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Pictures get the pixels of the size they are seen at: the zoomed patient more than the interface.</summary>
public sealed class ArtLibraryScaleTests
{
    [Theory]
    [InlineData("ui/play", 0.75f, 75)]
    [InlineData("tools/toothbrush", 0.75f, 75)]
    [InlineData("backgrounds/clinic", 1f, 100)]
    [InlineData("patients/bunny-head", 0.75f, 113)]
    [InlineData("teeth/plaque", 1f, 150)]
    [InlineData("wounds/cut", 2f, 300)]
    [InlineData("patientsX/not-a-folder", 1f, 100)]
    public void A_100_unit_picture_gets_the_pixels_of_the_size_it_is_seen_at(string art, float windowScale, int pixels)
    {
        var (w, h) = ArtLibrary.RasterSizeOf(100, 100, windowScale * ArtLibrary.ScaleFactorOf(art));
        Assert.Equal((pixels, pixels), (w, h));
    }

    [Theory]
    [InlineData(0.68f, 0.6875f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0.76f, 0.8125f)]
    [InlineData(0.51f, 0.5625f)]
    [InlineData(1f, 1f)]
    [InlineData(1.01f, 1.125f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(9f, 4f)]
    public void A_window_gets_the_nearest_scale_at_or_above_what_it_draws(float needed, float bucket) =>
        Assert.Equal(bucket, ArtLibrary.BucketFor(needed));

    [Fact]
    public void A_zoomed_picture_never_outgrows_the_largest_page()
    {
        var (w, h) = ArtLibrary.RasterSizeOf(720, 1280, 4f * ArtLibrary.ScaleFactorOf("patients/bunny-body"));
        Assert.True(w <= ArtLibrary.LargestPageSize && h <= ArtLibrary.LargestPageSize, $"{w} x {h}");
    }

    [Theory]
    // The selection's cards show the patients at 0.8 of their size: the window's pixels are enough.
    [InlineData("patients/bunny-head", 0.8f, 1f)]
    [InlineData("patients/bunny-head", 0.899f, 1f)]
    // The level shows them at full size, then leans in.
    [InlineData("patients/bunny-head", 0.9f, 1.5f)]
    [InlineData("patients/bunny-head", 1f, 1.5f)]
    [InlineData("teeth/plaque", 1.5f, 1.5f)]
    // Other art never gets more than the window's scale, however large it is drawn.
    [InlineData("ui/play", 2f, 1f)]
    [InlineData("backgrounds/clinic", 0.5f, 1f)]
    public void Zoomed_art_gets_its_extra_pixels_only_where_it_is_drawn_at_full_size(string art, float drawnSize, float factor) =>
        Assert.Equal(factor, ArtLibrary.ScaleFactorOf(art, drawnSize));
}

/// <summary>What a new scene keeps of the pages the last ones filled.</summary>
public sealed class ArtPagesKeptTests
{
    [Theory]
    // Texels of this scene's pictures and of other scenes' on one page.
    [InlineData(100.0, 0.0, true)]
    [InlineData(90.0, 10.0, true)]
    [InlineData(89.0, 11.0, false)]
    [InlineData(0.0, 0.0, false)]
    [InlineData(0.0, 100.0, false)]
    // The splash background beside a few of the menu's buttons (the first page, which also
    // holds the placeholder checker): the menu lets it go and packs its buttons again.
    [InlineData(0.19, 0.52, false)]
    public void A_page_stays_only_when_it_holds_mostly_this_scenes_pictures(double used, double stale, bool kept) =>
        Assert.Equal(new[] { kept }, ArtLibrary.PagesKept(new[] { used }, new[] { stale }));
}

/// <summary>Which pages stay while a scene plays, from the last frame that drew a picture on each.</summary>
public sealed class ArtIdlePagesTests
{
    private const long Big = ArtLibrary.IdlePageMinBytes, Small = 64 * 64 * 4;

    [Theory]
    // Frame 1000; pages drawn from since frame 910 stay, and so do small ones.
    [InlineData(new[] { 999, 910 }, new[] { Big, Big }, null)]
    [InlineData(new[] { 999, 909 }, new[] { Big, Big }, new[] { true, false })]
    [InlineData(new[] { -1, 950 }, new[] { Big, Big }, new[] { false, true })]
    [InlineData(new[] { 100, 200 }, new[] { Big, 4 * Big }, new[] { false, false })]
    // A blinking eyelid's small page is not let go between blinks.
    [InlineData(new[] { 100, 200 }, new[] { Small, Big - 1 }, null)]
    [InlineData(new[] { 100, 200 }, new[] { Small, Big }, new[] { true, false })]
    [InlineData(new int[0], new long[0], null)]
    public void A_big_page_no_frame_drew_from_for_a_while_goes(int[] lastDrawn, long[] bytes, bool[]? kept) =>
        Assert.Equal(kept, ArtLibrary.PagesKeptWhileIdle(lastDrawn, bytes, 1000 - ArtLibrary.IdleFrames));
}
