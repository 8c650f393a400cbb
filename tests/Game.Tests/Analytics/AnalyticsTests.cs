/*
 * Covers scene reporting: the world's Extra hook puts a reporting component into each scene it
 * loads, and the fake analytics service records the names or fails on demand.
 */
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Analytics;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Analytics;

public sealed class AnalyticsTests
{
    [Fact]
    public void EverySceneStartIsReportedByNameInOrder()
    {
        var world = AdsWorld.Create();
        world.Extra = (name, scene) => scene.CreateObject("Analytics").AddComponent<AppMetricaCalling_Dravik>();
        foreach (var scene in new[] { "MainScene", "CharacterSelect", "Level", "CharacterSelect", "MainScene" }) world.Load(scene);
        // Revisited scenes appear again, so repeats are not merged.
        Assert.Equal(new[] { "MainScene", "CharacterSelect", "Level", "CharacterSelect", "MainScene" }, world.Analytics.Events);
    }

    [Fact]
    public void AFailingServiceIsLoggedAndPlayGoesOn()
    {
        var world = AdsWorld.Create(w => w.Analytics.FailWith = "disk full");
        world.Extra = (name, scene) => scene.CreateObject("Analytics").AddComponent<AppMetricaCalling_Dravik>();
        world.Load("MainScene");
        world.Load("CharacterSelect");
        Assert.Equal("CharacterSelect", world.Runtime.SceneManager.ActiveSceneName);
        // The service's error text must reach the log, while the second scene still loads and no
        // fault is recorded.
        Assert.True(world.Host.LogLines.Contains("disk full"));
        world.Host.AssertNoFaults();
    }
}
