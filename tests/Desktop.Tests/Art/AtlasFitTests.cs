using SmileClinic.Desktop.Art;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>
/// No picture and no window size can make art that does not fit an atlas page: the art is
/// scaled down to the largest side a new page always takes, even the first page, which also
/// holds the placeholder. Pages live on the GPU, so this is checked on the packer a new page
/// starts with; the window tests draw the real thing.
/// </summary>
public sealed class AtlasFitTests
{
    [Theory]
    [InlineData(2048, 0, 0, 0, true)]
    [InlineData(2048, 0, 1, 0, true)]
    [InlineData(2048, 0, 0, 1, true)]
    [InlineData(2048, 0, 1, 1, false)]
    [InlineData(2048, 34, 0, 0, true)]
    [InlineData(2048, 34, 1, 0, true)]
    [InlineData(2048, 34, 0, 1, false)]
    [InlineData(2048, 34, 1, 1, false)]
    [InlineData(512, 34, 0, 0, true)]
    [InlineData(512, 34, 0, 1, false)]
    public void A_new_page_takes_a_framed_picture_up_to_the_largest_side(int size, int firstItem, int extraWidth, int extraHeight, bool fits)
    {
        var side = AtlasPage.MaxPictureSide(size, firstItem);
        var packer = AtlasPage.FreshPacker(size, out _, out _);
        if (firstItem > 0) Assert.True(packer.TryPlace(firstItem, firstItem, out _, out _));
        // Every picture goes up with a one-pixel frame on each side.
        Assert.Equal(fits, packer.TryPlace(side + extraWidth + 2, side + extraHeight + 2, out _, out _));
    }
}
