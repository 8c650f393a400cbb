/*
 * Checks how art names become sprites, using SVG fixtures on disk. A name is a path below the art
 * folder without its extension, and the sprite's size is read from the root element of the file. A
 * name that finds nothing gives null, while a file whose size can't be read throws. The last two
 * tests hold the catalog to one sprite instance for a name, on one thread and on several at once.
 */
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Tests.Data;

public sealed class SvgSpriteCatalogTests
{
    /// <summary>
    /// The second argument is the prefix shown in error messages, which is why
    /// 'art/tools/unsized.svg' is expected below.
    /// </summary>
    private readonly SvgSpriteCatalog _catalog = new(RepositoryPaths.FixtureArt, "art");

    [Theory]
    [InlineData("ui/play", 240f, 120f)]     // width/height win over the viewBox
    [InlineData("ui/star", 64f, 32f)]       // only a viewBox
    [InlineData("tools/brush", 100f, 400f)] // one side plus the viewBox's aspect
    public void SizeComesFromTheSvgRoot(string name, float width, float height)
    {
        var sprite = _catalog.Find(name)!;
        Assert.Equal((name, width, height), (sprite.Name, sprite.Width, sprite.Height));
    }

    /// <summary>
    /// Two of these names end in ui/play, which does exist, so it is the way they are written that
    /// makes them find nothing.
    /// </summary>
    [Theory]
    [InlineData("ui/nothing")]
    [InlineData("../art/ui/play")]
    [InlineData("/ui/play")]
    [InlineData("")]
    public void MissingOrOutsideNamesFindNothing(string name) => Assert.Null(_catalog.Find(name));

    [Theory]
    [InlineData("tools/unsized", "no width/height and no viewBox")]
    [InlineData("tools/percent", "width=\"100%\"")]
    public void UnreadableSizesAreReportedWithTheFile(string name, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => _catalog.Find(name));
        Assert.Contains($"art/{name}.svg", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void OneArtNameGivesOneSprite() => Assert.Same(_catalog.Find("ui/play"), _catalog.Find("ui/play"));

    [Fact]
    public void ThreadsLookingUpOneArtNameAtOnceAllGetTheSameSprite()
    {
        for (var round = 0; round < 20; round++)
        {
            // A new catalog in each round makes the lookup a first one again; a catalog that
            // already held the sprite would leave nothing to race for.
            var catalog = new SvgSpriteCatalog(RepositoryPaths.FixtureArt);
            var found = new Sprite?[8];
            using var start = new Barrier(found.Length);
            // The barrier opens when eight threads have arrived, so the eight iterations must run
            // at the same time. A degree of parallelism below the array's length would leave them
            // waiting forever.
            Parallel.For(0, found.Length, new ParallelOptions { MaxDegreeOfParallelism = found.Length }, i =>
            {
                start.SignalAndWait();
                found[i] = catalog.Find("ui/star");
            });
            Assert.All(found, sprite => Assert.Same(found[0], sprite));
            // A later lookup must return the instance the threads were given, so the shared sprite
            // is also the one that is kept.
            Assert.Same(found[0], catalog.Find("ui/star"));
        }
    }
}
