/*
 * Checks the two steps of writing a script's output: ScriptFiles.Target refuses unsuitable paths
 * with a ScriptException, and ScriptFiles.Write lets a callback fill a temporary file that then
 * takes the target's place. xUnit makes a new instance for each test case, so each has its own
 * temporary folder, and listing that folder shows what a write left behind. The refusal cases need
 * a Unix system with device files and the mkfifo command.
 */
using System.Diagnostics;
using SmileClinic.Desktop.Scripting;

namespace SmileClinic.Desktop.Tests.Scripting;

/// <summary>Script output files: plain files in folders that exist, and nothing left over when a write fails.</summary>
public sealed class ScriptFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("script-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The rows are static and cannot know an instance's folder, so they carry {dir}, which the
    /// test replaces with its own path.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "/dev/null", "is a device; only plain files are written" },
        { "/dev/full", "is a device; only plain files are written" },
        { "{dir}", "is a folder; only plain files are written" },
        { "{dir}/pipe.json", "is a named pipe; only plain files are written" },
        { "{dir}/no/such/folder/tree.json", "there is no folder" },
        { "{dir}/plain.txt/tree.json", "there is no folder" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_path_held_by_anything_but_a_plain_file_is_refused_and_left_alone(string path, string said)
    {
        // The last row uses this file as if it were a folder; its text is compared afterwards to
        // show that the refusal did not touch it.
        File.WriteAllText(Path.Combine(_dir, "plain.txt"), "keep");
        // Waiting for mkfifo to end makes sure the pipe exists before Target looks at it.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(_dir, "pipe.json"))) mkfifo.WaitForExit();
        var target = path.Replace("{dir}", _dir);

        var e = Assert.Throws<ScriptException>(() => ScriptFiles.Target(target, "dump"));

        Assert.StartsWith("dump: ", e.Message);
        Assert.Contains(said, e.Message);
        // A missing folder is refused, not created, so not even the first part of the path may
        // appear.
        Assert.False(Directory.Exists(Path.Combine(_dir, "no")));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(_dir, "plain.txt")));
    }

    [Theory]
    [InlineData("tree.json", false)]
    [InlineData("tree.json", true)]
    public void A_plain_file_is_written_whole_or_replaced(string name, bool existing)
    {
        var target = Path.Combine(_dir, name);
        if (existing) File.WriteAllText(target, "old");

        ScriptFiles.Write(ScriptFiles.Target(target, "dump"), "dump", temp => File.WriteAllText(temp, "new"));

        Assert.Equal("new", File.ReadAllText(target));
        // The target must be the only entry, which also shows that the temporary file is gone
        // after a successful write.
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(_dir));
    }

    public static TheoryData<string> Failures => new() { "throws half-way", "writes nothing" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary_file(string failure)
    {
        var target = Path.Combine(_dir, "shot.png");
        File.WriteAllText(target, "old picture");

        var e = Assert.Throws<ScriptException>(() => ScriptFiles.Write(target, "shot", temp =>
        {
            // A callback that returns without creating the file counts as a failure too, although
            // it throws nothing.
            if (failure == "writes nothing") return;
            // Leaves a partly written temporary file behind before the error, so there is really
            // something to clean up.
            File.WriteAllText(temp, "half a pic");
            throw new IOException("the disk is full");
        }));

        Assert.StartsWith($"shot: {target} could not be written", e.Message);
        Assert.Equal("old picture", File.ReadAllText(target));
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(_dir));
    }
}
