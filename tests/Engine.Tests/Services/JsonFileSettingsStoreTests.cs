/*
 * Checks a settings store that keeps ints and strings in one JSON file. Most tests change a store,
 * flush it and open a second one on the same directory, which stands for a restart of the program.
 * Others plant a file first, damaged, oversized or not a plain file, and check what opening does
 * with it. The stores opened in one test share one log, so its error count adds up over all of
 * them.
 */
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class JsonFileSettingsStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    /// <summary>
    /// The log counts the errors by itself; the memory sink is added so that tests can also look at
    /// the wording.
    /// </summary>
    public JsonFileSettingsStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Loading happens in the constructor, so each call reads the directory as it is at that
    /// moment.
    /// </summary>
    private JsonFileSettingsStore Open() => new(_dir.Path, _log);

    private string SettingsPath => _dir.File(JsonFileSettingsStore.FileName);

    /// <summary>
    /// Directory.GetFiles lists files but not folders, so a folder that was set aside does not show
    /// up here.
    /// </summary>
    private string[] DamagedFiles() => Directory.GetFiles(_dir.Path, "settings.damaged-*.json");

    /// <summary>
    /// The values cover both ends of the int range and zero, which must not be taken for a missing
    /// key. The keys include an empty one, non-ASCII text and one shaped like a path, because a key
    /// is plain data.
    /// </summary>
    public static TheoryData<string, int> Ints => new()
    {
        { "level", 3 },
        { "zero", 0 },
        { "max", int.MaxValue },
        { "min", int.MinValue },
        { "negative", -1 },
        { "", 7 },
        { "Ünïcødé 🦷 key", 42 },
        { "../../outside", 5 },
    };

    /// <summary>
    /// These need escaping or could be mistaken for structure: quotes, a newline, a backslash,
    /// control characters and a text that is JSON itself. The empty string must come back as a
    /// stored value and not as the fallback.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "name", "Mia" },
        { "empty", "" },
        { "unicode", "Zahnbürste ✨ 歯ブラシ 🦷" },
        { "quotes", "say \"ahh\"\n\ttab\\slash" },
        { "json-looking", "{\"ints\": {\"x\": 1}}" },
        { "control", "\u0001\u001f" },
        { "/etc/passwd", "keys are data" },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void Int_survives_flush_and_reopen(string key, int value)
    {
        var store = Open();
        store.SetInt(key, value);
        store.Flush();

        var reopened = Open();
        Assert.True(reopened.HasKey(key));
        // The fallbacks differ from all stored values, so a lost key cannot pass unnoticed. Asking
        // for the other kind gives the fallback: an int is not converted to text.
        Assert.Equal(value, reopened.GetInt(key, 99));
        Assert.Equal("fallback", reopened.GetString(key, "fallback"));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_survives_flush_and_reopen(string key, string value)
    {
        var store = Open();
        store.SetString(key, value);
        store.Flush();

        var reopened = Open();
        Assert.Equal(value, reopened.GetString(key, "fallback"));
        Assert.Equal(99, reopened.GetInt(key, 99));
    }

    [Fact]
    public void Many_values_round_trip_together_and_nothing_is_written_outside_the_directory()
    {
        var store = Open();
        store.SetInt("../../outside", 1);
        store.SetString("/tmp/evil", "x");
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.Flush();

        // The exact list also proves that the flush leaves no temporary file behind.
        Assert.Equal(new[] { JsonFileSettingsStore.FileName }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName));
        Assert.Empty(Directory.GetDirectories(_dir.Path));
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("../../outside"));
        Assert.Equal("x", reopened.GetString("/tmp/evil"));
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal("two", reopened.GetString("b"));
    }

    [Fact]
    public void A_key_switching_type_keeps_only_the_latest_type()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");
        store.Flush();

        var reopened = Open();
        Assert.Equal("five", reopened.GetString("k"));
        // With no fallback given, a missing int reads as 0, so 0 here means that the earlier 5 is
        // gone from the file as well.
        Assert.Equal(0, reopened.GetInt("k"));
    }

    [Fact]
    public void Nothing_is_written_before_flush_nor_when_nothing_changed()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(SettingsPath));

        store.Flush();
        Assert.Equal(1, store.WriteCount);
        // The write time is a second witness beside WriteCount: it would show a rewrite that the
        // counter missed.
        var firstWrite = File.GetLastWriteTimeUtc(SettingsPath);

        store.Flush();
        store.SetInt("a", 1); // same value: not a change
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(firstWrite, File.GetLastWriteTimeUtc(SettingsPath));

        store.SetInt("a", 2);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void The_file_is_read_once_at_construction()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Flush();
        var reader = Open();

        // The file is changed behind the reader's back. Getting 1 and not 2 shows that lookups use
        // the values loaded by the constructor.
        File.WriteAllText(SettingsPath, """{"version":1,"ints":{"a":2},"strings":{}}""");

        Assert.Equal(1, reader.GetInt("a"));
    }

    [Fact]
    public void Delete_key_and_delete_all_are_written_on_flush()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetInt("c", 3);
        store.Flush();

        store.DeleteKey("a");
        store.Flush();
        var afterDelete = Open();
        Assert.False(afterDelete.HasKey("a"));
        Assert.True(afterDelete.HasKey("b"));

        // The clearing is done on a reopened store, so it has to remove keys that came from the
        // file and not only ones set in the same session.
        afterDelete.DeleteAll();
        afterDelete.Flush();
        var afterClear = Open();
        Assert.False(afterClear.HasKey("b"));
        Assert.False(afterClear.HasKey("c"));
    }

    [Fact]
    public void A_stale_temp_file_from_a_crashed_write_is_removed_and_the_last_good_file_wins()
    {
        var good = Open();
        good.SetInt("stars", 12);
        good.Flush();
        // What a crash after writing half of the temporary file leaves behind.
        var temp = _dir.File(JsonFileSettingsStore.FileName + ".0123456789abcdef.tmp");
        // The text stops before its closing braces and holds 13 where the good file holds 12, so
        // the result tells which file was read. The leftover is no damage to the settings, hence
        // no error and no damaged copy.
        File.WriteAllText(temp, """{"version":1,"ints":{"stars":13""");

        var store = Open();

        Assert.Equal(12, store.GetInt("stars"));
        Assert.False(File.Exists(temp));
        Assert.Empty(DamagedFiles());
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void A_stale_temp_file_without_any_settings_file_gives_an_empty_store()
    {
        // This leftover is complete, valid JSON, yet it must not be taken as the settings: only a
        // file under the final name counts. Its shorter middle part also shows that the clean-up
        // does not depend on a fixed length there.
        var temp = _dir.File(JsonFileSettingsStore.FileName + ".feed.tmp");
        File.WriteAllText(temp, """{"version":1,"ints":{"stars":13},"strings":{}}""");

        var store = Open();

        Assert.False(store.HasKey("stars"));
        Assert.False(File.Exists(temp));
    }

    /// <summary>
    /// Each row must be rejected as a whole, with no value picked out of the readable part. For
    /// instance 4294967296 is 2 to the power of 32, above int.MaxValue (2147483647); cut down to 32
    /// bits it would quietly become 0. The deeply nested row must end as damage too, and not as an
    /// exception from the constructor.
    /// </summary>
    public static TheoryData<string, string> DamagedContents => new()
    {
        // A crash during a non-atomic write: the file stops mid-value.
        { "truncated mid-JSON", """{"version":1,"ints":{"stars":12,"lev""" },
        { "empty file", "" },
        { "not JSON", "stars=12" },
        { "top level is an array", """[1,2,3]""" },
        { "no version", """{"ints":{"a":1}}""" },
        { "version is a string", """{"version":"1","ints":{"a":1}}""" },
        { "version is null", """{"version":null,"ints":{"a":1}}""" },
        { "version is true", """{"version":true,"ints":{"a":1}}""" },
        { "version is an object", """{"version":{},"ints":{"a":1}}""" },
        { "version is a list", """{"version":[1],"ints":{"a":1}}""" },
        { "nested past the reader's depth", """{"version":1,"strings":{"a":""" + new string('[', 200) + new string(']', 200) + "}}" },
        { "unknown version", """{"version":99,"ints":{"a":1}}""" },
        { "ints is not an object", """{"version":1,"ints":[1]}""" },
        { "int holds a string", """{"version":1,"ints":{"a":"1"}}""" },
        { "int out of range", """{"version":1,"ints":{"a":4294967296}}""" },
        { "int with a fraction", """{"version":1,"ints":{"a":1.5}}""" },
        { "string holds a number", """{"version":1,"strings":{"a":1}}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_moved_aside_logged_and_a_fresh_store_started(string why, string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = Open();

        Assert.False(store.HasKey("a"), why);
        Assert.False(store.HasKey("stars"), why);
        Assert.False(File.Exists(SettingsPath), why);
        // Exactly one copy must exist, under the name the store reports, with its content
        // unchanged so that the player's data can still be recovered by hand.
        var kept = Assert.Single(DamagedFiles());
        Assert.Equal(kept, store.DamagedFileKeptAs);
        Assert.Equal(content, File.ReadAllText(kept));
        // One error for one damaged file, and its text must name both the old path and the new
        // file so that a reader of the log can find the copy.
        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_lines.Contains(SettingsPath), why);
        Assert.True(_lines.Contains(Path.GetFileName(kept)), why);

        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("fresh"));
        // Still one copy after another opening: the freshly written file was accepted and not set
        // aside in turn.
        Assert.Single(DamagedFiles());
    }

    [Fact]
    public void Two_damaged_starts_keep_both_files()
    {
        File.WriteAllText(SettingsPath, "first damage");
        Open();
        File.WriteAllText(SettingsPath, "second damage");
        Open();

        // The two openings can follow each other within milliseconds, so the names of the copies
        // must differ even then, or one would overwrite the other. The contents are sorted because
        // the order of a directory listing is not guaranteed.
        var kept = DamagedFiles().Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, kept);
    }

    [Fact]
    public void A_file_written_by_hand_in_the_documented_shape_is_read()
    {
        File.WriteAllText(SettingsPath, """
            { "version": 1, "ints": { "music": 0, "level": 4 }, "strings": { "lang": "de" } }
            """);

        var store = Open();

        // The fallback 1 differs from the stored 0, which shows that a stored zero wins over the
        // fallback.
        Assert.Equal(0, store.GetInt("music", 1));
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("de", store.GetString("lang"));
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void A_failing_disk_keeps_the_changes_pending_and_does_not_throw()
    {
        // The data directory path is taken by a file, so the directory cannot be made.
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        // The constructor meets the unusable path first and must not throw either; the single
        // error counted below covers construction and flush together.
        var store = new JsonFileSettingsStore(Path.Combine(blocker, "data"), _log);
        store.SetInt("a", 1);

        store.Flush();

        // Staying dirty is what lets a later flush try again; clearing the flag after a failed
        // write would lose the change silently.
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(1, _log.ErrorCount);
    }

    [Fact]
    public void The_data_directory_is_created_on_first_flush()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        var nested = Path.Combine(_dir.Path, "a", "b");
        var store = new JsonFileSettingsStore(nested, _log);
        store.SetString("k", "v");
        store.Flush();

        Assert.Equal("v", new JsonFileSettingsStore(nested, _log).GetString("k"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // EF BB BF is the UTF-8 byte order mark that some editors put first. The u8 literal adds
        // none itself, so the bytes are joined by hand. The text also has no "strings" part, which
        // counts as empty and not as damage.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. """{"version":1,"ints":{"level":4}}"""u8.ToArray()]);

        var store = Open();

        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(0, _log.ErrorCount);
        Assert.Null(store.DamagedFileKeptAs);
    }

    public static TheoryData<string, string> NotPlainFiles => new()
    {
        // A named pipe blocks whoever opens it for reading until a writer comes.
        { "named pipe", "fifo" },
        // A link to a device that never ends would be read until memory runs out.
        { "link to /dev/zero", "zero" },
        { "folder", "folder" },
        { "file over the size limit", "huge" },
    };

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void Anything_but_a_plain_file_of_sane_size_is_set_aside_without_blocking(string why, string kind)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(SettingsPath); break;
            case "zero": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(SettingsPath); break;
            case "huge":
                // SetLength gives the file its size without writing the content, one byte past the
                // limit. The long literal makes the sum a long, so it cannot overflow an int.
                using (var f = File.Create(SettingsPath)) f.SetLength(JsonFileSettingsStore.MaxFileBytes + 1L);
                break;
        }

        // The constructor does the reading, so the opening itself goes on another thread; a store
        // that blocks then fails after ten seconds instead of hanging the run.
        var opening = Task.Run(Open);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), $"{why}: the store must not block");
        var store = opening.Result;

        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_lines.Contains(SettingsPath), why);
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("fresh"));
        // The folder case is left out because DamagedFiles cannot see folders; for it, the
        // successful write and reopening above show that the path was freed.
        if (kind != "folder") Assert.Single(DamagedFiles());
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // A failed mkfifo would leave no pipe, and the test would then pass or fail for the wrong
        // reason.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void A_read_only_settings_file_is_kept_as_it_is_and_the_game_plays_on()
    {
        File.WriteAllText(SettingsPath, """{"version":1,"ints":{"sounds":0}}""");
        // On Unix, renaming a new file over a read-only one succeeds, since only the rights on the
        // folder matter, so a store that replaces its file has to look at this attribute to
        // respect it.
        File.SetAttributes(SettingsPath, FileAttributes.ReadOnly);
        var store = Open();
        store.SetInt("sounds", 1);

        store.Flush();
        // The second flush meets the same obstacle and must not log it again: one error is
        // expected for both.
        store.Flush();

        // The change lives on in memory for this session although the file keeps its 0.
        Assert.Equal(1, store.GetInt("sounds"));
        Assert.Equal("""{"version":1,"ints":{"sounds":0}}""", File.ReadAllText(SettingsPath));
        Assert.True(File.GetAttributes(SettingsPath).HasFlag(FileAttributes.ReadOnly));
        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_lines.Contains("read-only"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once()
    {
        var blocker = _dir.File("blocked");
        File.WriteAllText(blocker, "");
        var store = new JsonFileSettingsStore(Path.Combine(blocker, "data"), _log);

        for (var i = 0; i < 5; i++)
        {
            // The value differs on each pass, so no flush is skipped as unchanged and all five
            // attempts fail; only the first may be logged.
            store.SetInt("a", i);
            store.Flush();
        }

        Assert.Equal(1, _log.ErrorCount);
    }
}
