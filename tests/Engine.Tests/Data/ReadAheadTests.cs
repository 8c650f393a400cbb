using SmileClinic.Engine.Data;

namespace SmileClinic.Engine.Tests.Data;

/// <summary>A scene file read ahead of its load gives what a plain load of the file on disk would.</summary>
public sealed class ReadAheadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-readahead-" + Guid.NewGuid().ToString("N")[..8]);

    public ReadAheadTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Scene(string root) => $"name: Fixture\nobjects:\n  - name: {root}\n";

    public enum Change { None, Rewritten, OtherFileLoadedFirst, Deleted }

    [Theory]
    [InlineData(Change.None, "Before")]
    [InlineData(Change.Rewritten, "AfterTheChange")]
    [InlineData(Change.OtherFileLoadedFirst, "Behind")]
    [InlineData(Change.Deleted, null)]
    public void TheLoadSeesTheFileAsItIsWhenItLoads(Change change, string? expectedRoot)
    {
        var loader = new DataKit().Loader;
        var path = Path.Combine(_dir, "Fixture.scene.yaml");
        var other = Path.Combine(_dir, "Other", "Fixture.scene.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(path, Scene("Before"));
        File.WriteAllText(other, Scene("Other"));

        loader.ReadAhead(path, "Fixture.scene.yaml");
        switch (change)
        {
            case Change.Rewritten:
                File.WriteAllText(path, Scene("AfterTheChange"));
                break;
            case Change.OtherFileLoadedFirst:
                Assert.Equal("Other", Assert.Single(loader.Load(other, "Fixture.scene.yaml").Roots).Name);
                // The read-ahead was let go with that load: a later change is seen even when
                // the file keeps its length and time.
                var time = File.GetLastWriteTimeUtc(path);
                File.WriteAllText(path, Scene("Behind"));
                File.SetLastWriteTimeUtc(path, time);
                break;
            case Change.Deleted:
                File.Delete(path);
                break;
        }
        var result = loader.Load(path, "Fixture.scene.yaml");

        if (expectedRoot is null)
        {
            Assert.False(result.Succeeded);
            Assert.Contains("could not be read", Assert.Single(result.Errors).ToString());
        }
        else
        {
            Assert.True(result.Succeeded, string.Join("\n", result.Errors));
            Assert.Equal(expectedRoot, Assert.Single(result.Roots).Name);
        }
    }
}
