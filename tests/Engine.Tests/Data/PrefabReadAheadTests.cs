/*
 * Writes scene and prefab files to a temporary directory, lets the kit parse them ahead on
 * workers, and checks what a later load makes of them. A prefab passes through two states here:
 * parsed and held, seen through HasReadAhead, then built into a template, seen through IsBuilt or
 * GetTemplate. Because the parsing runs in the background, the tests call WaitFor between asking
 * for a read-ahead and relying on it.
 */
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

/// <summary>
/// The prefabs a scene names are parsed on workers when the scene is read ahead; the load that
/// builds them must still see each prefab file as it is on disk at that moment.
/// </summary>
public sealed class PrefabReadAheadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases never see each
    /// other's files.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private const string Scene = "name: Fixture\nobjects:\n  - prefab: Lamp\n";

    // Lamp holds a Bulb, so the bulb is only found by reading the lamp.
    private const string Lamp = "name: Lamp\nchildren:\n  - prefab: Bulb\n";

    /// <summary>
    /// The doubled braces come out as single ones: a note of kept gives "ProbeMarker: { note: kept
    /// }".
    /// </summary>
    private static string Bulb(string note) => $"name: Bulb\ncomponents:\n  - ProbeMarker: {{ note: {note} }}\n";

    /// <summary>
    /// What happens to the bulb's file between the read-ahead and the load; the scene and the lamp
    /// stay as written.
    /// </summary>
    public enum Change { None, BulbRewritten, BulbRewrittenSameLengthAndTime, BulbBroken, BulbDeleted }

    [Theory]
    [InlineData(Change.None, "before")]
    [InlineData(Change.BulbRewritten, "afterwards")]
    [InlineData(Change.BulbRewrittenSameLengthAndTime, "changed")]
    [InlineData(Change.BulbBroken, null)]
    [InlineData(Change.BulbDeleted, null)]
    public void APrefabParsedAheadIsBuiltFromTheFileAsItIsAtTheLoad(Change change, string? expectedNote)
    {
        var kit = new DataKit();
        var scene = _dir.File("Fixture.scene.yaml");
        var bulb = _dir.File("Bulb.prefab.yaml");
        File.WriteAllText(scene, Scene);
        File.WriteAllText(_dir.File("Lamp.prefab.yaml"), Lamp);
        File.WriteAllText(bulb, Bulb("before"));
        kit.Prefabs.AddDirectory(_dir.Path, _dir.Path);

        kit.Loader.ReadAhead(scene);
        // The change below must come after all three files are parsed and held. Without the wait a
        // worker might read the bulb only after the change, and the case would pass without ever
        // meeting an outdated parse.
        WaitFor(() => kit.Loader.HasReadAhead(scene) && kit.Prefabs.HasReadAhead("Lamp") && kit.Prefabs.HasReadAhead("Bulb"));
        switch (change)
        {
            case Change.BulbRewritten:
                File.WriteAllText(bulb, Bulb("afterwards"));
                break;
            case Change.BulbRewrittenSameLengthAndTime:
                // The old write time is put back after the rewrite, so the timestamp alone cannot
                // reveal the change.
                var time = File.GetLastWriteTimeUtc(bulb);
                File.WriteAllText(bulb, Bulb("changed"));
                File.SetLastWriteTimeUtc(bulb, time);
                break;
            case Change.BulbBroken:
                // The list is left unclosed, so the file is no longer valid YAML.
                File.WriteAllText(bulb, "name: Bulb\ncomponents: [ProbeMarker\n");
                break;
            case Change.BulbDeleted:
                File.Delete(bulb);
                break;
        }
        var result = kit.Loader.Load(scene, "Fixture.scene.yaml");

        if (expectedNote is null)
        {
            // A null note marks the cases where the load must fail. The broken and the deleted
            // bulb share this branch, which is why the first check accepts either a syntax error
            // or a failed read.
            Assert.False(result.Succeeded);
            // The broken prefab's own error names its file, and the lamp that holds it says so.
            Assert.Contains(result.Errors, e => e.File == "Bulb.prefab.yaml" && (e.Reason.StartsWith("YAML syntax error") || e.Reason.StartsWith("could not be read")));
            Assert.Contains(result.Errors, e => e.File == "Lamp.prefab.yaml" && e.Reason.StartsWith("prefab 'Bulb' has errors"));
        }
        else
        {
            Assert.True(result.Succeeded, string.Join("\n", result.Errors));
            // The only root is the lamp's instance, and the bulb is a child inside it.
            var marker = Assert.Single(result.Roots).FindChild("Bulb")!.GetComponent<ProbeMarker>()!;
            Assert.Equal(expectedNote, marker.note);
        }
    }

    [Fact]
    public void APrefabReadAheadIsParsedOnceAndTheTemplateKept()
    {
        var kit = new DataKit();
        File.WriteAllText(_dir.File("Bulb.prefab.yaml"), Bulb("kept"));
        kit.Prefabs.AddDirectory(_dir.Path, _dir.Path);
        // No file exists for "Unknown". Asking for it ahead must not throw; the failure shows only
        // in the result of the Load at the end.
        kit.Prefabs.ReadAhead(["Bulb", "Unknown"]);
        WaitFor(() => kit.Prefabs.HasReadAhead("Bulb"));

        var first = kit.Prefabs.Load("Bulb");
        Assert.True(first.Succeeded, string.Join("\n", first.Errors));
        // Building the template uses up the held parse, so nothing is waiting any more.
        Assert.False(kit.Prefabs.HasReadAhead("Bulb"));
        // A prefab already built is not parsed again, and its template stays as it was built.
        kit.Prefabs.ReadAhead(["Bulb"]);
        Assert.False(kit.Prefabs.HasReadAhead("Bulb"));
        Assert.Same(first.Template, kit.Prefabs.Load("Bulb").Template);
        Assert.False(kit.Prefabs.Load("Unknown").Succeeded);
    }

    [Fact]
    public void PrefabsParsedAheadAreBuiltOneAtATimeInTheOrderAskedAndTheLoadUsesThoseTemplates()
    {
        var kit = new DataKit();
        var scene = _dir.File("Fixture.scene.yaml");
        File.WriteAllText(scene, Scene);
        File.WriteAllText(_dir.File("Lamp.prefab.yaml"), Lamp);
        File.WriteAllText(_dir.File("Bulb.prefab.yaml"), Bulb("built"));
        kit.Prefabs.AddDirectory(_dir.Path, _dir.Path);
        // Nothing has been parsed yet, so there is nothing to build and the answer is false.
        Assert.False(kit.Prefabs.BuildReadAhead(TimeSpan.Zero));

        kit.Loader.ReadAhead(scene);
        WaitFor(() => kit.Prefabs.HasReadAhead("Lamp") && kit.Prefabs.HasReadAhead("Bulb"));
        // No time to spare still builds one; the lamp comes first and builds the bulb it holds.
        Assert.True(kit.Prefabs.BuildReadAhead(TimeSpan.Zero));
        Assert.True(kit.Prefabs.IsBuilt("Lamp") && kit.Prefabs.IsBuilt("Bulb"));
        // The single call above built both prefabs, so no parsed one is left over for this call.
        Assert.False(kit.Prefabs.BuildReadAhead(TimeSpan.Zero));

        // Fetched before the load, so that the last check can tell whether the load reused this
        // very template or built another.
        var template = kit.Prefabs.GetTemplate("Bulb")!;
        var result = kit.Loader.Load(scene, "Fixture.scene.yaml");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal("built", result.Roots[0].FindChild("Bulb")!.GetComponent<ProbeMarker>()!.note);
        Assert.Same(template, kit.Prefabs.GetTemplate("Bulb"));
    }

    [Fact]
    public void TheArtAFileNamesIsLookedUpAheadAndMissingArtIsStillReportedByTheLoad()
    {
        var kit = new DataKit();
        var scene = _dir.File("Fixture.scene.yaml");
        File.WriteAllText(scene, """
            name: Fixture
            objects:
              - prefab: Lamp
              - name: Strip
                components:
                  - ValueKindsProbe: { frames: [ui/star, ui/missing] }
            """);
        File.WriteAllText(_dir.File("Lamp.prefab.yaml"), "name: Lamp\ncomponents:\n  - ValueKindsProbe: { icon: ui/play }\n");
        kit.Prefabs.AddDirectory(_dir.Path, _dir.Path);

        kit.Loader.ReadAhead(scene);
        // The scene names ui/star and the lamp names ui/play, so this wait ends only when the art
        // of both files has been looked up.
        WaitFor(() => kit.Sprites.IsCached("ui/star") && kit.Sprites.IsCached("ui/play"));
        // The missing sprite must not count as cached. The load below still succeeds, because
        // missing art is a warning and not an error.
        Assert.False(kit.Sprites.IsCached("ui/missing"));

        var result = kit.Loader.Load(scene, "Fixture.scene.yaml");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Same(kit.Sprites.Find("ui/play"), result.Roots[0].GetComponent<ValueKindsProbe>()!.icon);
        Assert.Same(kit.Sprites.Find("ui/star"), result.Roots[1].GetComponent<ValueKindsProbe>()!.frames[0]);
        Assert.Contains(result.Warnings, w => w.Reason.StartsWith("missing sprite 'ui/missing'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Polls every 5 ms, as the work finishes on other threads at no fixed moment. After 10 seconds
    /// the assertion fails the test, so a read-ahead that never completes cannot hang the run.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the read-ahead did not finish within 10 s");
            Thread.Sleep(5);
        }
    }
}
