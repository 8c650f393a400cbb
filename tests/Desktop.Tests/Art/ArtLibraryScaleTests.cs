using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Art;

/// <summary>Pictures get the pixels of the size they are seen at: the zoomed patient more than the interface.</summary>
public sealed class ArtLibraryScaleTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "art-scale-" + Guid.NewGuid().ToString("N"));

    public ArtLibraryScaleTests()
    {
        const string square = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"100\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"#7FC8F8\"/></svg>";
        foreach (var name in new[] { "ui/button", "patients/head", "teeth/tooth", "wounds/cut", "tools/brush" })
        {
            var file = Path.Combine(_root, name + ".svg");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, square);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("ui/button", 100)]
    [InlineData("tools/brush", 100)]
    [InlineData("patients/head", 150)]
    [InlineData("teeth/tooth", 150)]
    [InlineData("wounds/cut", 150)]
    public void A_picture_is_rasterised_at_the_size_it_is_seen(string art, int pixels)
    {
        using var library = new ArtLibrary(_root, new Log());
        var slot = library.SlotOf(art);
        library.Build(1f);
        var region = library.RegionOf(slot);
        Assert.Equal(pixels, (int)MathF.Round((region.U1 - region.U0) * AtlasPage.Size));
        Assert.Equal(pixels, (int)MathF.Round((region.V1 - region.V0) * AtlasPage.Size));
    }
}
