/*
 * Checks that a folder-backed document store copes with a path that is taken by something other
 * than a plain file. The special file is planted at the path the store itself reports, then read
 * through the store, which must give null, log the reason and free the path.
 */
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class FolderDocumentStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("named pipe", "it is a named pipe, not a plain file")]
    [InlineData("link to /dev/zero", "it is a device, not a plain file")]
    public void A_document_that_is_not_a_plain_file_is_set_aside_without_blocking(string kind, string reason)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var store = new FolderDocumentStore(_dir.Path, log);
        var path = store.PathOf("stickers");
        if (kind == "named pipe")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        else File.CreateSymbolicLink(path, "/dev/zero");

        // Read runs on another thread so that a blocking open fails the wait after ten seconds
        // instead of hanging the whole run.
        var reading = Task.Run(() => store.Read("stickers"));

        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), $"{kind}: reading must not block");
        Assert.Null(reading.Result);
        Assert.True(lines.Contains(reason), string.Join("\n", lines.Lines));
        Assert.False(File.Exists(path));
        // Writing and reading back shows that the name is usable again.
        Assert.True(store.Write("stickers", "{}"));
        Assert.Equal("{}", store.Read("stickers"));
    }
}
