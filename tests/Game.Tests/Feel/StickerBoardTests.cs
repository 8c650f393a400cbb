/*
 * Tests how sticker counts are kept on disk, in a temporary directory that the constructor creates
 * and Dispose deletes. Open builds a new FolderDocumentStore and loads a board from it, so a
 * second call plays the part of a restart. Log lines collect in a memory sink and are checked
 * along with the files. The beforeRename callback lets a test act between the writing of the
 * temporary file and its rename.
 */
using SmileClinic.Engine.Services;
using SmileClinic.Game.Feel;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>The sticker board's file in a real data directory: round trips, a damaged file, a write cut off.</summary>
public sealed class StickerBoardTests : IDisposable
{
    /// <summary>
    /// Indices count from zero, while the file's keys and the Patients list are one higher: Bunny 0
    /// appears as 1 and Boy 7 as 8.
    /// </summary>
    private const int Bunny = 0, Dog = 3, Boy = 7;

    /// <summary>
    /// The new GUID gives each test its own directory, so tests running side by side do not meet in
    /// the same files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sticker-board-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public StickerBoardTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    public void Dispose()
    {
        // A directory that cannot be deleted because of an IOException is left behind, so tidying
        // up does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private StickerBoard Open(string? dir = null, Action<string>? beforeRename = null) =>
        StickerBoard.Load(new FolderDocumentStore(dir ?? _dir, _log, beforeRename));

    private string BoardFile(string? dir = null) => Path.Combine(dir ?? _dir, "stickers.json");

    [Fact]
    public void Stickers_come_back_after_a_restart_and_the_settings_file_is_not_touched()
    {
        var board = Open();
        board.Add(Bunny);
        board.Add(Bunny);
        board.Add(Boy);

        var again = Open();
        Assert.Equal(2, again.Count(Bunny));
        Assert.Equal(1, again.Count(Boy));
        Assert.False(again.Has(Dog));
        Assert.Equal(new[] { 1, 8 }, again.Patients);
        Assert.False(File.Exists(Path.Combine(_dir, JsonFileSettingsStore.FileName)));
        // The listing must be this one file, so a temporary file left after a save would fail here
        // too.
        Assert.Equal(new[] { "stickers.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The rows in order: JSON cut short, a list as the root, another version, no version, stickers
    /// as a list, a key that is not a number, a negative count, a count given as text, and text
    /// that is not JSON. Each is refused as a whole, even where the entry itself could be read, as
    /// in the third and fourth rows.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"stickers\": { \"1\": 2 ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"version\": 2, \"stickers\": { \"1\": 2 } }")]
    [InlineData("{ \"stickers\": { \"1\": 2 } }")]
    [InlineData("{ \"version\": 1, \"stickers\": [1] }")]
    [InlineData("{ \"version\": 1, \"stickers\": { \"bunny\": 2 } }")]
    [InlineData("{ \"version\": 1, \"stickers\": { \"1\": -3 } }")]
    [InlineData("{ \"version\": 1, \"stickers\": { \"1\": \"two\" } }")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_board_is_set_aside_with_a_log_line_and_a_fresh_board_starts(string damaged)
    {
        File.WriteAllText(BoardFile(), damaged);

        var board = Open();

        Assert.Empty(board.Patients);
        Assert.False(File.Exists(BoardFile()));
        var aside = Assert.Single(Directory.GetFiles(_dir, "stickers.damaged-*.json"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(BoardFile()) && l.Message.Contains("damaged"));

        // The fresh board saves and reads back.
        board.Add(Dog);
        Assert.Equal(1, Open().Count(Dog));
    }

    /// <summary>
    /// The disk as a kill would leave it: the directory is copied at the moment of the write
    /// named by <paramref name="cut"/> (just before the rename, or with the temporary file
    /// only half written). The copy is then opened as the next start would open it.
    /// </summary>
    [Theory]
    [InlineData("before-rename")]
    [InlineData("half-written")]
    public void A_write_cut_off_by_a_kill_leaves_the_old_board_and_the_next_start_tidies_up(string cut)
    {
        // This write is complete before the second board is opened, so the old state on disk is
        // one bunny sticker.
        Open().Add(Bunny);
        var killed = Path.Combine(_dir, "at-kill");
        var snapshots = 0;

        var board = Open(beforeRename: temp =>
        {
            snapshots++;
            // The copy lies inside the test directory. GetFiles lists only the top level, so the
            // copy does not take in itself, and Dispose removes it with the rest.
            Directory.CreateDirectory(killed);
            foreach (var file in Directory.GetFiles(_dir))
                File.Copy(file, Path.Combine(killed, Path.GetFileName(file)));
            var tempCopy = Path.Combine(killed, Path.GetFileName(temp));
            Assert.True(File.Exists(tempCopy), "the write has no temporary file before its rename");
            if (cut == "half-written")
            {
                // Only the temporary file in the copy is cut, for example from 40 bytes to 20; the
                // board file beside it stays whole.
                var bytes = File.ReadAllBytes(tempCopy);
                File.WriteAllBytes(tempCopy, bytes[..(bytes.Length / 2)]);
            }
        });
        board.Add(Dog);
        // Shows that the callback ran, and that one Add makes one write.
        Assert.Equal(1, snapshots);

        // The write that ran on finished: both stickers are there.
        var after = Open();
        Assert.Equal(1, after.Count(Bunny));
        Assert.Equal(1, after.Count(Dog));

        // The killed one: the old board is whole, the stale temporary file goes with a warning.
        var restarted = Open(killed);
        Assert.Equal(1, restarted.Count(Bunny));
        Assert.False(restarted.Has(Dog));
        Assert.Empty(Directory.GetFiles(killed, "*.tmp"));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("interrupted write of stickers.json"));
        // An interrupted write is worth a warning only; an error line would mean the old board had
        // been taken for damaged.
        Assert.DoesNotContain(_lines.Lines, l => l.Level == LogLevel.Error);
        restarted.Add(Dog);
        Assert.Equal(1, Open(killed).Count(Dog));
    }

    [Fact]
    public void A_disk_that_refuses_the_write_is_logged_and_the_sticker_still_counts_for_this_run()
    {
        // A file is put at the store's path before the board is used, so no directory can exist
        // there and the write must fail. The sticker then lives only in the loaded board.
        var store = new FolderDocumentStore(Path.Combine(_dir, "file-not-dir"), _log);
        File.WriteAllText(Path.Combine(_dir, "file-not-dir"), "a file where the directory should be");
        var board = StickerBoard.Load(store);
        board.Add(Bunny);
        Assert.True(board.Has(Bunny));
        Assert.Contains(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written"));
    }
}
