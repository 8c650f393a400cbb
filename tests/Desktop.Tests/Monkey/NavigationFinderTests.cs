/*
 * Checks which buttons NavigationFinder offers as tap targets in small fixture scenes. Refresh
 * searches the running scene, returns the number found and fills Targets, so it has to be called
 * before Targets is read and again after the scene changes.
 */
using SmileClinic.TestScenes;
using SmileClinic.Desktop.Monkey;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Desktop.Tests.Monkey;

public sealed class NavigationFinderTests
{
    /// <summary>
    /// Expected paths are written in sorted order, because the test sorts the found ones before
    /// comparing.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // Not offered: the switched-off button, the one under a non-interactable group, the background.
        { "a", new[] { "Canvas/Counter", "Canvas/ToB" } },
        { "b", new[] { "Canvas/Counter", "Canvas/ToA" } },
        { "covered", Array.Empty<string>() },
        { "see-through", new[] { "Canvas/Counter" } },
        { "button", new[] { "Canvas/Button" } },
    };

    private static SceneBuilder Fixture(string name) => name switch
    {
        "a" => MonkeyFixtures.A,
        "b" => MonkeyFixtures.B,
        "covered" => MonkeyFixtures.Covered,
        "see-through" => MonkeyFixtures.SeeThrough,
        _ => FixtureScenes.Get(name)!,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OffersTheButtonsATapWouldPress(string fixture, string[] expected)
    {
        var world = new MonkeyWorld(Fixture(fixture));
        var finder = new NavigationFinder(world.Runtime);
        Assert.Equal(expected.Length, finder.Refresh());
        Assert.Equal(expected, finder.Targets.Select(t => t.Button.SceneObject.Path).Order());
        // The target's point must hit the button's own object, so a point where something else
        // lies on top would fail.
        foreach (var target in finder.Targets)
            Assert.Same(target.Button.SceneObject, world.Runtime.Input.HitTest(target.Screen));
    }

    [Fact]
    public void AButtonThatGoesAwayIsNoLongerOffered()
    {
        var world = new MonkeyWorld(MonkeyFixtures.A);
        var finder = new NavigationFinder(world.Runtime);
        // Scene "a" offers just these two buttons; with one switched off and the other destroyed,
        // the count must drop from 2 to 0.
        world.Runtime.Find("Canvas/ToB")!.SetActive(false);
        world.Runtime.Destroy(world.Runtime.Find("Canvas/Counter"));
        world.Step();
        Assert.Equal(0, finder.Refresh());
    }
}
