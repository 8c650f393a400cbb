/*
 * Checks that BuildKind.IsReadyToRun tells ahead-of-time compiled assemblies from ordinary ones,
 * and answers false rather than throwing for a damaged, missing or wrong path. The damaged images
 * are cut from the framework's own library, which the first test shows to read as true, so the
 * damage alone changes the answer.
 */
using SmileClinic.Desktop.Hosting;

namespace SmileClinic.Desktop.Tests.Hosting;

public sealed class BuildKindTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("build-kind-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_framework_s_ahead_of_time_compiled_library_reads_as_ReadyToRun_and_this_test_build_does_not()
    {
        Assert.True(BuildKind.IsReadyToRun(typeof(object).Assembly.Location));
        Assert.False(BuildKind.IsReadyToRun(typeof(BuildKind).Assembly.Location));
        Assert.False(BuildKind.IsReadyToRun(typeof(BuildKindTests).Assembly.Location));
    }

    public static TheoryData<string> Damaged => new() { "empty", "text", "cut after the PE header", "cut in the sections", "no CLI header", "missing", "folder" };

    /// <summary>Anything that is not a whole ahead-of-time image reads as a JIT build, never as an error.</summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_no_whole_image_is_no_ReadyToRun_build(string damage)
    {
        var good = File.ReadAllBytes(typeof(object).Assembly.Location);
        // The four bytes at 0x3C give the offset of the PE signature. From there, 4 signature
        // bytes and 20 of file header put the optional header at pe + 24; its size is read at pe +
        // 20.
        var pe = BitConverter.ToInt32(good, 0x3C);
        var path = Path.Combine(_dir.FullName, "x.dll");
        byte[]? bytes = damage switch
        {
            "empty" => [],
            "text" => "MZ but not really an image"u8.ToArray(),
            "cut after the PE header" => good[..(pe + 24)],
            "cut in the sections" => good[..(pe + 24 + BitConverter.ToUInt16(good, pe + 20) + 20)],
            // The CLI header's directory entry zeroed (index 14 of the PE32+ optional header's directories).
            "no CLI header" => [.. good[..(pe + 24 + 112 + 14 * 8)], .. new byte[8], .. good[(pe + 24 + 112 + 15 * 8)..]],
            _ => null,
        };
        if (bytes is not null) File.WriteAllBytes(path, bytes);
        // Both "missing" and "folder" leave bytes null, so no file is written; only "folder" puts
        // a directory at the path.
        if (damage == "folder") Directory.CreateDirectory(path);

        Assert.False(BuildKind.IsReadyToRun(path));
    }
}
