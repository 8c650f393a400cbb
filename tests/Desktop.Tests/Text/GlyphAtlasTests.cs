using SmileClinic.Desktop.Text;

namespace SmileClinic.Desktop.Tests.Text;

public sealed class GlyphAtlasTests
{
    [Theory]
    // The game's usual text: a page of a quarter megabyte, room for some sixty characters.
    [InlineData(5, 256)]
    [InlineData(26, 256)]
    [InlineData(32, 256)]
    // Bigger letters in a bigger window get a page to match, up to the largest.
    [InlineData(33, 512)]
    [InlineData(100, 1024)]
    [InlineData(512, 2048)]
    [InlineData(4000, 2048)]
    public void A_glyph_page_is_sized_to_the_letters_that_open_it(int pixelSize, int pageSize) =>
        Assert.Equal(pageSize, GlyphAtlas.PageSizeFor(pixelSize));
}
