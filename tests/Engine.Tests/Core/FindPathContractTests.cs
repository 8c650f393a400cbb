/*
 * Pins how Runtime.Find resolves a slash path against one small tree that is rebuilt for each
 * case. The tree repeats names on purpose, so a lookup has to match the whole path and not just
 * its first or last name. Inactive and destroyed objects must not be found.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

/// <summary>Looking objects up by a slash path: from a root, or from any object named by the path's first name.</summary>
public sealed class FindPathContractTests
{
    private readonly EngineFixture _f = new(scene =>
    {
        var canvas = scene.CreateObject("Canvas");
        scene.CreateObject("TopLimit", canvas);
        var holder = scene.CreateObject("CharacterHolder", canvas);
        var figure = scene.CreateObject("Girl", holder);
        var lower = scene.CreateObject("TeethLowerRowHolder", figure);
        scene.CreateObject("TeethUpLeft1", lower);
        var upper = scene.CreateObject("TeethUpperRowHolder", figure);
        scene.CreateObject("TeethUpLeft1", upper);
        // Holds a second TeethLowerRowHolder that must stay hidden, because its parent is switched
        // off.
        var asleep = scene.CreateObject("Asleep", canvas);
        scene.CreateObject("TeethLowerRowHolder", asleep);
        asleep.SetActive(false);
        // A second holder of the same name whose child is missing: the search goes on past it.
        var decoy = scene.CreateObject("Decoy", canvas);
        scene.CreateObject("Row", decoy);
        var real = scene.CreateObject("Real", canvas);
        var row = scene.CreateObject("Row", real);
        scene.CreateObject("Tooth", row);
    });

    /// <summary>
    /// The two TeethUpLeft1 rows differ only in the parent's name. For "Row/Tooth" the Row under
    /// Decoy was created first but has no Tooth, so the search has to go on to the one under Real.
    /// </summary>
    [Theory]
    [InlineData("Canvas/TopLimit", "Canvas/TopLimit")]
    [InlineData("TeethLowerRowHolder/TeethUpLeft1", "Canvas/CharacterHolder/Girl/TeethLowerRowHolder/TeethUpLeft1")]
    [InlineData("TeethUpperRowHolder/TeethUpLeft1", "Canvas/CharacterHolder/Girl/TeethUpperRowHolder/TeethUpLeft1")]
    [InlineData("Girl/TeethUpperRowHolder/TeethUpLeft1", "Canvas/CharacterHolder/Girl/TeethUpperRowHolder/TeethUpLeft1")]
    [InlineData("Row/Tooth", "Canvas/Real/Row/Tooth")]
    public void A_path_is_found_from_a_root_or_from_any_object_named_by_its_first_name(string path, string expected)
    {
        var found = _f.Runtime.Find(path);
        Assert.NotNull(found);
        Assert.Equal(expected, found!.Path);
    }

    /// <summary>
    /// In order: a missing child, a missing first name, an inactive first object, an empty first
    /// name and an empty last name. "Canvas/" must not fall back to Canvas itself.
    /// </summary>
    [Theory]
    [InlineData("TeethLowerRowHolder/Nothing")]
    [InlineData("Nobody/TeethUpLeft1")]
    [InlineData("Asleep/TeethLowerRowHolder")]
    [InlineData("/TopLimit")]
    [InlineData("Canvas/")]
    public void A_path_that_leads_nowhere_or_through_an_inactive_object_finds_nothing(string path)
    {
        Assert.Null(_f.Runtime.Find(path));
    }

    [Fact]
    public void A_destroyed_object_is_no_longer_found_by_a_path_through_it()
    {
        var lower = _f.Runtime.Find("TeethLowerRowHolder/TeethUpLeft1")!.Parent!;
        lower.Destroy();
        // Destruction applies at the end of the frame. Afterwards neither the tooth of the same
        // name in the upper row nor the holder under Asleep may answer in its place.
        _f.Step();
        Assert.Null(_f.Runtime.Find("TeethLowerRowHolder/TeethUpLeft1"));
    }
}
