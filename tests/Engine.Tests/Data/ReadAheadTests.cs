/*
 * Reads scene files ahead with a SceneFileLoader and then changes, deletes or loads them in
 * another order, to check that a held read-ahead never leads to an outdated result. A read-ahead
 * belongs to one path and is used up by that path's load. The loader holds a limited number of
 * them, dropping the oldest when one more is asked for.
 */
using SmileClinic.Engine.Data;

namespace SmileClinic.Engine.Tests.Data;

/// <summary>A scene file read ahead of its load gives what a plain load of the file on disk would.</summary>
public sealed class ReadAheadTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases from sharing a folder, since xUnit makes a new instance of
    /// the class for each case.
    /// </summary>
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
        // The same file name in another folder, so the loader has to tell the two apart by their
        // full path.
        var other = Path.Combine(_dir, "Other", "Fixture.scene.yaml");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(path, Scene("Before"));
        File.WriteAllText(other, Scene("Other"));

        // There is no wait here, so the change or the load may come while the file is still being
        // read. The outcome must be the same either way.
        loader.ReadAhead(path);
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
                // "Before" and "Behind" both have six letters, so the file keeps its length.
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

    [Fact]
    public void SeveralFilesAreHeldAndEachLoadTakesOnlyItsOwn()
    {
        var loader = new DataKit().Loader;
        // One file more than the loader holds, so asking for the last must push out the first.
        var paths = Enumerable.Range(0, SceneFileLoader.MaxReadAhead + 1).Select(i => Path.Combine(_dir, $"S{i}", "Fixture.scene.yaml")).ToArray();
        for (var i = 0; i < paths.Length; i++)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(paths[i])!);
            File.WriteAllText(paths[i], Scene($"Root{i}"));
            loader.ReadAhead(paths[i]);
        }
        // The first path is left out of the wait because it is expected to be dropped. If the time
        // runs out the loop simply ends, and the checks below decide.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!paths.Skip(1).All(loader.HasReadAhead) && DateTime.UtcNow < deadline) Thread.Sleep(5);

        // The oldest was let go for the newest; the others wait for their own loads.
        Assert.False(loader.HasReadAhead(paths[0]));
        // Loads out of order, with older read-aheads still held, to show that a load leaves the
        // others alone.
        Assert.Equal("Root2", Assert.Single(loader.Load(paths[2], "Fixture.scene.yaml").Roots).Name);
        Assert.False(loader.HasReadAhead(paths[2]));
        Assert.True(loader.HasReadAhead(paths[1]));
        // The dropped first file and the already loaded third have no read-ahead left, so they are
        // read from disk and must still give their own roots.
        for (var i = 0; i < paths.Length; i++)
            Assert.Equal($"Root{i}", Assert.Single(loader.Load(paths[i], "Fixture.scene.yaml").Roots).Name);
    }
}
