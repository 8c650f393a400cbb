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

    [Fact]
    public void A_zoomed_picture_never_outgrows_the_largest_page()
    {
        var (w, h) = ArtLibrary.RasterSizeOf(720, 1280, 4f * ArtLibrary.ScaleFactorOf("patients/bunny-body"));
        Assert.True(w <= ArtLibrary.LargestPageSize && h <= ArtLibrary.LargestPageSize, $"{w} x {h}");
    }
}
