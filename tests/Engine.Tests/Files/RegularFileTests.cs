/*
 * Checks that files are classified, read and replaced without being caught out by pipes, devices,
 * folders or links. Make turns a short name into a real entry in a temporary directory, and the
 * theories pass those names in. Calls that could block on a pipe run in a task with a time limit,
 * so a regression fails the test instead of hanging the run. The fixtures need a Unix-like system,
 * with mkfifo and /dev/zero.
 */
using System.Diagnostics;
using SmileClinic.Engine.Files;

namespace SmileClinic.Engine.Tests.Files;

public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases don't share a
    /// directory and can reuse the same names.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The names are keys understood by Make, apart from the absolute path, which is used as it
    /// stands.
    /// </summary>
    public static TheoryData<string, FileKind> Kinds => new()
    {
        { "plain", FileKind.Regular },
        { "link-to-plain", FileKind.Regular },
        { "folder", FileKind.Directory },
        { "fifo", FileKind.NamedPipe },
        { "/dev/zero", FileKind.Device },
        { "link-to-zero", FileKind.Device },
        { "absent", FileKind.Missing },
        { "dangling-link", FileKind.Missing },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_kind_follows_links_and_never_opens_the_file(string name, FileKind expected)
    {
        var path = Make(name);
        // Opening a pipe for reading waits for a writer, and here there is none, so a check that
        // opened it would run into the time limit.
        var checking = Task.Run(() => RegularFile.KindOf(path));
        Assert.True(checking.Wait(TimeSpan.FromSeconds(10)), "checking a named pipe must not block");
        Assert.Equal(expected, checking.Result);
    }

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link-to-zero", "a device")]
    [InlineData("folder", "a folder")]
    public void Reading_anything_but_a_plain_file_says_what_it_is(string name, string described)
    {
        var path = Make(name);
        var e = Assert.Throws<InvalidDataException>(() => RegularFile.ReadAllBytes(path, 1000));
        Assert.Contains(described, e.Message);
    }

    /// <summary>
    /// The limit itself is allowed: with a limit of 100, a file of 100 bytes is read and one of 101
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void A_file_is_read_up_to_the_limit_and_refused_past_it(int size, bool read)
    {
        var path = _dir.File("sized");
        File.WriteAllBytes(path, new byte[size]);
        if (read) Assert.Equal(size, RegularFile.ReadAllBytes(path, 100).Length);
        else Assert.Contains("larger than 100 bytes", Assert.Throws<InvalidDataException>(() => RegularFile.ReadAllBytes(path, 100)).Message);
    }

    [Fact]
    public void Text_drops_a_byte_order_mark_and_keeps_everything_else()
    {
        var path = _dir.File("bom.txt");
        // The text ends in the same character that forms the mark at the start, to show that just
        // the leading one is dropped.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "zähne\uFEFF"u8.ToArray()]);
        Assert.Equal("zähne\uFEFF", RegularFile.ReadAllText(path, 100));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link-to-zero")]
    [InlineData("absent")]
    public void A_replacing_write_makes_way_for_its_file_whatever_stood_there(string name)
    {
        var path = Make(name);
        var writing = Task.Run(() => RegularFile.WriteReplacing(path, stream => stream.Write("new"u8)));

        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)), "a pipe in the way must not block the write");
        // For the link to /dev/zero this means the link itself was replaced; writing through it
        // would have left a device here.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(path));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_and_no_temporary_one()
    {
        var path = Make("plain");

        // The callback fails after writing part of its data. The old content can survive that only
        // if the new bytes go somewhere other than the target first.
        Assert.Throws<IOException>(() => RegularFile.WriteReplacing(path, stream =>
        {
            stream.Write("half"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("x", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Creates the entry a name stands for and returns its path. A name without a case, such as
    /// 'absent', gets a path with nothing there.
    /// </summary>
    private string Make(string name)
    {
        if (name.StartsWith('/')) return name;
        var path = _dir.File(name);
        switch (name)
        {
            case "plain": File.WriteAllText(path, "x"); break;
            case "link-to-plain": File.WriteAllText(path + ".target", "x"); File.CreateSymbolicLink(path, path + ".target"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // The wait makes sure the pipe exists before the test uses its path.
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "link-to-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling-link": File.CreateSymbolicLink(path, _dir.File("nowhere")); break;
        }
        return path;
    }
}
