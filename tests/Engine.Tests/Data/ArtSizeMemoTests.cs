/*
 * Checks that picture sizes kept in cache/sizes.tsv spare a later launch from reading the art, and
 * that a stale, damaged or unwritable memo costs no more than a fresh read or a warning. A launch
 * is played by building a new ArtSizeMemo and catalog over the same temporary folder, so only the
 * files on disk pass from one launch to the next. Log lines go to a sink in memory, where the
 * tests look for warnings.
 */
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Data;

public sealed class ArtSizeMemoTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public ArtSizeMemoTests() => _log.AddSink(_sink);

    public void Dispose() => _dir.Dispose();

    private string MemoPath => _dir.File("cache/sizes.tsv");
    private string ArtPath => _dir.File("art/ui/card.svg");

    /// <summary>
    /// The number of characters in width sets the file's length, and the change time is set last
    /// because writing the text moves it. Tests can therefore alter either one alone.
    /// </summary>
    private void WriteArt(string width, DateTime changed)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ArtPath)!);
        File.WriteAllText(ArtPath, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"50\"/>");
        File.SetLastWriteTimeUtc(ArtPath, changed);
    }

    /// <summary>A catalog of a new launch: a fresh memo read from the file the last one saved.</summary>
    private SvgSpriteCatalog Launch(out ArtSizeMemo memo)
    {
        memo = new ArtSizeMemo(MemoPath, _log);
        return new SvgSpriteCatalog(_dir.File("art"), "art", memo);
    }

    [Fact]
    public void ANextLaunchTakesTheKeptSizeWithoutReadingTheArt()
    {
        var changed = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
        WriteArt("120", changed);
        Assert.Equal(120f, Launch(out var first).Find("ui/card")!.Width);
        first.Save();

        // Same length and change time, but no longer XML: only the kept size can answer.
        File.WriteAllText(ArtPath, new string('x', (int)new FileInfo(ArtPath).Length));
        // Overwriting the text moved the change time, so it is put back; otherwise the kept size
        // would count as stale and the broken art would be read.
        File.SetLastWriteTimeUtc(ArtPath, changed);
        var sprite = Launch(out _).Find("ui/card")!;

        Assert.Equal((120f, 50f), (sprite.Width, sprite.Height));
        Assert.Empty(_sink.Lines);
    }

    [Theory]
    [InlineData("3400", 0)] // another length
    [InlineData("999", 60)] // the same length, changed later
    public void ArtChangedSinceItWasKeptIsReadAgain(string newWidth, int minutesLater)
    {
        // Each row changes one thing only: "3400" makes the file one character longer at the same
        // time, while "999" is as long as "120" but dated an hour later.
        var changed = new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);
        WriteArt("120", changed);
        Launch(out var first).Find("ui/card");
        first.Save();

        WriteArt(newWidth, changed.AddMinutes(minutesLater));
        var next = Launch(out var memo);

        Assert.Equal(float.Parse(newWidth), next.Find("ui/card")!.Width);
        memo.Save();
        Assert.Equal(float.Parse(newWidth), Launch(out _).Find("ui/card")!.Width);
    }

    public static TheoryData<string, string> DamagedMemos => new()
    {
        { "another file\n", "not a file of art sizes" },
        { "smile-clinic art sizes 1\nui/card\t10\t5\t120\n", "line 2 is damaged" },
        { "smile-clinic art sizes 1\nui/card\t10\t5\t-120\t50\n", "line 2 is damaged" },
        { "smile-clinic art sizes 1\nui/card\t10\t5\tNaN\t50\n", "line 2 is damaged" },
        { "smile-clinic art sizes 1\nui/card\tten\t5\t120\t50\n", "line 2 is damaged" },
        { "smile-clinic art sizes 1\n" + new string('a', (int)ArtSizeMemo.MaxFileBytes), "larger than" },
    };

    [Theory]
    [MemberData(nameof(DamagedMemos))]
    public void ADamagedMemoIsNamedInTheLogAndWrittenAfresh(string content, string why)
    {
        WriteArt("120", new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc));
        Directory.CreateDirectory(Path.GetDirectoryName(MemoPath)!);
        File.WriteAllText(MemoPath, content);

        var catalog = Launch(out var memo);

        // Count is read before Find, because finding the card adds its size to the memo.
        Assert.Equal(0, memo.Count);
        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(MemoPath) && l.Message.Contains(why));
        Assert.Equal(120f, catalog.Find("ui/card")!.Width);
        memo.Save();
        Assert.StartsWith("smile-clinic art sizes 1\nui/card\t", File.ReadAllText(MemoPath));
    }

    [Fact]
    public void WithADelaySizesLearnedAreKeptWithoutBeingAsked()
    {
        WriteArt("120", DateTime.UtcNow);
        var memo = new ArtSizeMemo(MemoPath, _log, TimeSpan.FromMilliseconds(20));
        new SvgSpriteCatalog(_dir.File("art"), "art", memo).Find("ui/card");

        // Nothing calls Save here, so the test polls for the file; the ten-second limit ends the
        // loop if it never appears.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(MemoPath) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);

        Assert.Equal(120f, Launch(out var next).Find("ui/card")!.Width);
        Assert.Equal(1, next.Count);
    }

    [Fact]
    public void AMemoThatCannotBeWrittenIsLoggedAndTheGameGoesOn()
    {
        WriteArt("120", DateTime.UtcNow);
        // A file named cache stops a folder of that name from being made, so the save has to fail.
        // An exception escaping Save would fail the test.
        File.WriteAllText(_dir.File("cache"), "a file where the cache folder should be");
        var catalog = Launch(out var memo);
        catalog.Find("ui/card");

        memo.Save();

        Assert.Contains(_sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be kept"));
    }
}
