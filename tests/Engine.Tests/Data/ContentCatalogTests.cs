/*
 * Checks a content folder as a whole: what the catalog lists, which errors Validate gathers from
 * its scenes and prefabs, and how file names appear in messages. Open points a catalog at one of
 * the fixture folders, with the component registry of a new DataKit.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

public sealed class ContentCatalogTests
{
    private static ContentCatalog Open(string folder) =>
        ContentCatalog.Open(Path.Combine(RepositoryPaths.Fixtures, folder), new DataKit().Registry);

    [Fact]
    public void ValidContentIndexesAndValidatesClean()
    {
        var catalog = Open("content");

        Assert.Equal(["Clinic"], catalog.SceneNames);
        Assert.Equal(["Chair"], catalog.Prefabs.Names);
        Assert.Empty(catalog.Validate());
    }

    [Fact]
    public void ValidateReportsTheErrorsOfEveryFileWithContentRelativeNames()
    {
        var errors = Open("broken-content").Validate().Select(e => e.ToString()).ToList();

        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("broken-content/prefabs/Lamp.prefab.yaml:3:") && e.Contains("field 'speed'"));
        Assert.Contains(errors, e => e.StartsWith("broken-content/scenes/Hall.scene.yaml:5:") && e.Contains("no object at 'Nowhere'"));
        Assert.Contains(errors, e => e.StartsWith("broken-content/scenes/Hall.scene.yaml:6:") && e.Contains("prefab 'Lamp' has errors"));
    }

    [Fact]
    public void MissingSpriteNamesTheArtFileUnderContent()
    {
        var catalog = Open("content");
        var result = catalog.Loader.LoadText("""
            name: Probe
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { icon: ui/missing }
            """, "Probe.scene.yaml");

        // Missing art is a warning, so the scene still loads, and the sprite name ui/missing is
        // turned into the path where the file would have to be.
        Assert.Empty(result.Errors);
        var warning = Assert.Single(result.Warnings);
        Assert.Equal("missing sprite 'ui/missing' (no file content/art/ui/missing.svg)", warning.Reason);
    }

    [Fact]
    public void UnknownSceneNameIsRefusedWhenTheBuildListIsMade()
    {
        var catalog = Open("content");
        Assert.Throws<SmileClinic.Engine.Scenes.SceneNotFoundException>(() => catalog.AddToBuild(Runtime.Create().SceneManager, ["Nowhere"]));
    }
}
