/*
 * Plays several runs of the game by opening one GlyphCache after another on the same temporary
 * folder, so whatever a later cache knows must have come from disk. Written acts as the first run
 * and stores metrics, one drawn character and a space; the tests then reopen the cache, damage its
 * files or name another font. All caches share one log, whose lines show whether damage was
 * reported.
 */
using SmileClinic.Desktop.Art;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Tests.Text;

/// <summary>Characters kept from earlier runs come back exactly; a damaged or foreign cache is never shown.</summary>
public sealed class GlyphCacheTests : IDisposable
{
    private static readonly string[] Fonts = { "Quicksand", "DejaVu Sans" };
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("glyph-cache-");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public GlyphCacheTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Delete(recursive: true);

    private GlyphCache Open() => new(_dir.FullName, Fonts, _log);

    /// <summary>
    /// Gives pixel i the value i in each colour byte and full opacity, so pixel 1 is 0xFF010101. A
    /// 14 x 17 bitmap has 238 pixels, few enough for every value to differ, so a shifted or swapped
    /// pixel shows. From i = 128 the int product overflows, and the cast to uint keeps its bits.
    /// </summary>
    private static Pixels Mark(int width, int height)
    {
        var pixels = new Pixels(width, height);
        var span = pixels.Span;
        for (var i = 0; i < span.Length; i++) span[i] = (uint)(i * 0x01010101) | 0xFF000000;
        return pixels;
    }

    /// <summary>A run that rendered "A" and a space at 24 px with Quicksand.</summary>
    private void Written()
    {
        var cache = Open();
        // True means that the folder was not yet marked with this font; naming the same font again
        // gives false.
        Assert.True(cache.UseFamily("Quicksand"));
        cache.AddMetrics(24, (18.25f, 30.5f));
        using (var a = Mark(14, 17)) cache.AddGlyph(24, 'A', (-1f, 18f, 15.125f), a);
        // A space has no picture but still needs its advance of 6.5, so it is stored with null
        // pixels.
        cache.AddGlyph(24, ' ', (0f, 0f, 6.5f), null);
    }

    [Fact]
    public void What_one_run_rendered_the_next_reads_back_exactly_without_the_rasteriser()
    {
        Written();
        // UseFamily is not called on this cache: entries must be readable before any rasteriser
        // has named its font.
        var cache = Open();

        Assert.True(cache.TryMetrics(24, out var metrics));
        Assert.Equal((18.25f, 30.5f), metrics);
        Assert.True(cache.TryGlyph(24, 'A', out var place, out var pixels));
        using (pixels)
        {
            using var expected = Mark(14, 17);
            Assert.Equal((-1f, 18f, 15.125f), place);
            Assert.True(expected.Span.SequenceEqual(pixels!.Span));
        }
        // True with null pixels means a known character with nothing to draw, while false, as for
        // 'B' below, means it has yet to be rendered.
        Assert.True(cache.TryGlyph(24, ' ', out var space, out var none));
        Assert.Equal(((0f, 0f, 6.5f), (Pixels?)null), (space, none));
        Assert.False(cache.TryGlyph(24, 'B', out _, out _));
        Assert.False(cache.TryMetrics(30, out _));
        // Characters and sizes that were never stored are ordinary misses and must not be logged
        // as damage.
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// Each text replaces the whole index of one size. "Infinity" is a value .NET can parse as a
    /// float, so refusing it takes a check beyond parsing.
    /// </summary>
    public static TheoryData<string, string> DamagedIndexes => new()
    {
        { "a line cut short", "metrics 18.25 30.5\n65 -1 18\n" },
        { "a number that is none", "metrics 18.25 30.5\n65 -1 18 x 1\n" },
        { "no metrics first", "65 -1 18 15 1\n" },
        { "not text the game writes", "\u0000\u0001garbage" },
        { "an infinite size", "metrics Infinity 30.5\n" },
    };

    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void A_damaged_index_is_said_with_its_file_and_its_characters_drawn_again(string kind, string text)
    {
        Written();
        // The index is named after the pixel size and holds the metrics and placements for it, so
        // damage to it loses 'A' although the picture file is untouched.
        var index = Path.Combine(Open().Folder, "24.txt");
        File.WriteAllText(index, text);
        var cache = Open();

        Assert.False(cache.TryMetrics(24, out _), kind);
        Assert.False(cache.TryGlyph(24, 'A', out _, out _), kind);
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Text cache file '{index}' is damaged", StringComparison.Ordinal));
        // The next character rendered writes a whole good index again.
        cache.AddMetrics(24, (18f, 30f));
        // Read through another new cache, to show that the index was written to disk and not only
        // kept in memory.
        Assert.True(Open().TryMetrics(24, out var again));
        Assert.Equal((18f, 30f), again);
    }

    [Fact]
    public void A_damaged_character_is_said_with_its_file_and_drawn_again()
    {
        Written();
        // The name joins the pixel size and the character code, 65 for 'A'; Single fails unless
        // exactly one such file exists.
        var file = Directory.GetFiles(Open().Folder, "24-65" + PixelFile.Extension).Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);

        Assert.False(Open().TryGlyph(24, 'A', out _, out var pixels));
        Assert.Null(pixels);
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith($"Text cache file '{file}' is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cache_made_with_another_font_is_cleared_when_the_rasteriser_opens()
    {
        Written();
        var same = Open();
        Assert.False(same.UseFamily("Quicksand"));
        Assert.True(same.TryMetrics(24, out _));

        // Until a font is named, the old entries are still served. Naming a different font must
        // clear them in this cache at once and on disk for the next one, where the new font is
        // then already recorded.
        var other = Open();
        Assert.True(other.TryMetrics(24, out _));
        Assert.True(other.UseFamily("DejaVu Sans"));
        Assert.False(other.TryMetrics(24, out _));
        Assert.False(Open().TryGlyph(24, 'A', out _, out _));
        Assert.False(Open().UseFamily("DejaVu Sans"));
    }

    /// <summary>
    /// The order of the names counts, not just the set: the first two lists hold the same fonts the
    /// other way round, and the third is only the start of the first.
    /// </summary>
    [Fact]
    public void Each_font_preference_list_has_a_cache_of_its_own() =>
        Assert.Equal(3,
            new[] { GlyphCache.KeyOf(Fonts), GlyphCache.KeyOf(new[] { "DejaVu Sans", "Quicksand" }), GlyphCache.KeyOf(new[] { "Quicksand" }) }.Distinct().Count());
}
