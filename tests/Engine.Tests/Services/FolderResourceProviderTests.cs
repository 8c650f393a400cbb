/*
 * Checks how a provider turns a resource name into the text of a file below one content folder.
 * The constructor lays out a small folder with a file beside it, and each test asks for a name and
 * then looks at the result and the log. xUnit runs the constructor anew for each data row, so
 * error counts start from zero.
 */
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Services;

public sealed class FolderResourceProviderTests : IDisposable
{
    private readonly TempDirectory _root = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly FolderResourceProvider _provider;

    public FolderResourceProviderTests()
    {
        _log.AddSink(_lines);
        var content = Path.Combine(_root.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "Data"));
        File.WriteAllText(Path.Combine(content, "Levels.xml"), "<levels/>");
        File.WriteAllText(Path.Combine(content, "Levels.json"), "{}");
        File.WriteAllText(Path.Combine(content, "Tips.yaml"), "tips: []");
        File.WriteAllText(Path.Combine(content, "Data", "Names.txt"), "Mia\nLeo");
        // This file lies beside the content folder, so "../secret" points at something real: a
        // null result then comes from the refusal and not from a missing file.
        File.WriteAllText(Path.Combine(_root.Path, "secret.txt"), "outside the content folder");
        _provider = new FolderResourceProvider(content, _log);
    }

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("Levels", "<levels/>")] // .xml comes before .json
    [InlineData("Tips", "tips: []")]
    [InlineData("Data/Names", "Mia\nLeo")]
    public void A_name_reads_the_first_file_with_a_known_extension(string name, string expected)
    {
        Assert.Equal(expected, _provider.LoadText(name));
        Assert.Equal(0, _log.ErrorCount);
    }

    /// <summary>
    /// An absent resource is an ordinary answer and must not count as an error, unlike the refused
    /// names below. "Data" does exist, but as a folder, so it counts as absent too.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Levels.xml")] // the name is given without its extension
    [InlineData("Data")]
    public void A_name_without_a_file_gives_null_quietly(string name)
    {
        Assert.Null(_provider.LoadText(name));
        Assert.Equal(0, _log.ErrorCount);
    }

    /// <summary>
    /// The form of the name decides, not where it would end up: "Data/./Names" and "Data//Names"
    /// would both resolve to the existing Data/Names.txt and are still refused. Each refusal logs
    /// exactly one error.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("..")]
    [InlineData("Data/./Names")]
    [InlineData("Data//Names")]
    [InlineData("Data\\Names")]
    [InlineData("..\\secret")]
    [InlineData("/etc/hostname")]
    [InlineData("C:secret")]
    [InlineData("")]
    [InlineData(" ")]
    public void A_name_that_could_leave_the_folder_is_refused_and_logged(string name)
    {
        Assert.Null(_provider.LoadText(name));
        Assert.Equal(1, _log.ErrorCount);
        Assert.True(_lines.Contains("refused"));
    }

    [Fact]
    public void A_resource_that_is_a_named_pipe_is_refused_without_blocking()
    {
        var pipe = Path.Combine(_provider.Folder, "Pipe.xml");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();

        // No writer ever opens the pipe, so a plain open for reading would wait for good; the
        // other thread and the time limit turn that into a failed assertion.
        var reading = Task.Run(() => _provider.LoadText("Pipe"));

        Assert.True(reading.Wait(TimeSpan.FromSeconds(10)), "reading a named pipe must not block");
        Assert.Null(reading.Result);
        Assert.True(_lines.Contains("named pipe"));
    }
}
