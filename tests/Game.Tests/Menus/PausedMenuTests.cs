/*
 * Drives the pause panel in a simulated game world. The scene hook builds a holder with the hidden
 * panel for "Startup" and a canvas with a pause button for the other scenes. The tests of the
 * panel create a world with PauseWorld, open the panel by tapping through Pause, and only then
 * call the panel's methods. Closing and scene changes happen after a delay, so those tests step
 * the host's clock before they look. The holder is searched for in the persistent scene and canvas
 * objects in the active one, which keeps the lookups valid after a load.
 */
using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

public sealed class PausedMenuTests
{
    /// <summary>
    /// Differs from the camera's resting place (0, 0, -10), so the camera position alone shows
    /// whether the paused view is on.
    /// </summary>
    private static readonly Vector3 s_panelCamera = new(0, 40, -10);

    /// <summary>
    /// The configure callback runs first, before the scene hook is assigned and before the
    /// requested scene loads. Settings written there are in place for the load, but a hook assigned
    /// to Extra there would be replaced.
    /// </summary>
    private static AdsWorld PauseWorld(string scene = "Level", bool deleteAll = false, Action<AdsWorld>? configure = null)
    {
        var world = AdsWorld.Create(w =>
        {
            configure?.Invoke(w);
            w.Extra = (name, s) =>
            {
                if (name == "Startup") BuildHolder(s, deleteAll);
                else BuildLevelCanvas(s);
            };
        });
        world.Load(scene);
        return world;
    }

    /// <summary>
    /// Makes the persistent side of pausing. The two empty objects come first, which leaves
    /// PausePanel as the third child (index 2) of the holder. The canvas is given to WatchVideo by
    /// name, so that name must match the one BuildLevelCanvas looks up.
    /// </summary>
    private static void BuildHolder(Scene scene, bool deleteAll)
    {
        var holder = scene.CreateObject(WatchVideo.HolderName);
        holder.LocalPosition = new Vector3(0, 40, 90);
        var watch = holder.AddComponent<WatchVideo>();
        watch.positionOfPanel = s_panelCamera;
        watch.canvasName = "Canvas";
        watch.DeleteAllPlayerPrefabs = deleteAll;
        scene.CreateObject("Unused0", holder);
        scene.CreateObject("Unused1", holder);
        var panel = scene.CreateObject("PausePanel", holder);
        // Switched off before Paused_Menu is added, so the component is attached to an inactive
        // object and the first pause is its first activation.
        panel.SetActive(false);
        var menu = panel.AddComponent<Paused_Menu>();
        menu.soundOn = scene.CreateObject("SoundOn", panel);
        menu.soundOff = scene.CreateObject("SoundOff", panel);
    }

    /// <summary>
    /// Leaves one child shown and two hidden on purpose. With that mix, a resume that simply showed
    /// every canvas child would fail the test.
    /// </summary>
    private static void BuildLevelCanvas(Scene scene)
    {
        var canvas = scene.FindPath("Canvas")!;
        scene.CreateObject("Tray", canvas);
        scene.CreateObject("PatientTemplate", canvas).SetActive(false);
        scene.CreateObject("NextPatientButton", canvas).SetActive(false);
        var pause = AdsWorld.Box(scene, canvas, "PauseButton", 300, 580, 100, 100);
        // The button carries two detectors, so one tap sends two messages: this one to the
        // holder's WatchVideo and the second to the Paused_Menu on the panel. Both targets are
        // found by name or path, so renaming an object breaks the link without a compile error.
        var detector = pause.AddComponent<Game.Menus.ClickedDetactorAds>();
        detector.TragetName = WatchVideo.HolderName;
        detector.SendMessageToTraget = nameof(WatchVideo.Paused_Fun);
        var second = pause.AddComponent<Game.Menus.ClickedDetactorAds>();
        second.TragetName = WatchVideo.HolderName + "/PausePanel";
        second.SendMessageToTraget = nameof(Paused_Menu.Paused_Fun);
    }

    private static SceneObject Panel(AdsWorld world) => world.Runtime.SceneManager.Persistent.FindPath(WatchVideo.HolderName + "/PausePanel")!;
    private static Paused_Menu Menu(AdsWorld world) => Panel(world).GetComponent<Paused_Menu>()!;
    private static Vector3 CameraAt(AdsWorld world) => world.Runtime.MainCamera!.SceneObject.LocalPosition;
    /// <summary>
    /// Must be called again after a load, since it searches the scene that is active now. It also
    /// has to find inactive children, because the tests ask for hidden ones.
    /// </summary>
    private static SceneObject InCanvas(AdsWorld world, string name) => world.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/" + name)!;

    /// <summary>
    /// Needs a scene with the pause button to be active. The checks here make a failed pause show
    /// up at once, not later as a puzzling result in the calling test.
    /// </summary>
    private static void Pause(AdsWorld world)
    {
        world.Host.TapObject("Canvas/PauseButton");
        world.Host.Step();
        Assert.True(Panel(world).ActiveSelf);
        Assert.Equal(s_panelCamera, CameraAt(world));
    }

    [Fact]
    public void ResumeBringsBackTheCameraAndOnlyTheCanvasChildrenThatWereShown()
    {
        var world = PauseWorld();
        Pause(world);
        Assert.False(InCanvas(world, "PauseButton").GetComponent<Game.Menus.ClickedDetactorAds>()!.Enabled);
        InCanvas(world, "Tray").SetActive(false); // something hid it while paused

        Menu(world).PanelOff();
        // PanelOff takes effect late: the panel is still up after 0.15 s and gone by 0.25 s.
        world.Host.StepSeconds(0.15f);
        Assert.True(Panel(world).ActiveSelf);
        world.Host.StepSeconds(0.1f);

        Assert.False(Panel(world).ActiveSelf);
        Assert.Equal(new Vector3(0, 0, -10), CameraAt(world));
        // Tray was visible at the moment of pausing, so it returns even though it was hidden
        // since. What counts is the state remembered at the pause, not the state at the resume.
        Assert.True(InCanvas(world, "Tray").ActiveSelf);
        Assert.False(InCanvas(world, "PatientTemplate").ActiveSelf);
        Assert.False(InCanvas(world, "NextPatientButton").ActiveSelf);
        Assert.True(InCanvas(world, "PauseButton").GetComponent<Game.Menus.ClickedDetactorAds>()!.Enabled);
        world.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(nameof(Paused_Menu.Home_Fun), "Level", "MainScene")]
    [InlineData(nameof(Paused_Menu.Home_Fun), "CharacterSelect", "MainScene")]
    [InlineData(nameof(Paused_Menu.Back_Fun), "Level", "CharacterSelect")]
    [InlineData(nameof(Paused_Menu.Back_Fun), "CharacterSelect", "MainScene")]
    [InlineData(nameof(Paused_Menu.Back_Fun), "MainScene", "MainScene")] // never back into the start-up scene
    [InlineData(nameof(Paused_Menu.Restart_Fun), "Level", "Level")]
    public void EveryWayOutPutsTheViewBackThenLoadsItsScene(string action, string from, string to)
    {
        var world = PauseWorld(from);
        Pause(world);
        Panel(world).SendMessage(action);
        // The steps bracket the delayed load: at 0.9 s the panel is gone but the old scene is
        // still active, and by 1.2 s the target scene has taken over. Restart_Fun has equal names
        // on both sides, so its reload is proved by the load count in the next test.
        world.Host.StepSeconds(0.9f);
        Assert.Equal(from, world.Runtime.SceneManager.ActiveSceneName);
        Assert.False(Panel(world).ActiveSelf);
        world.Host.StepSeconds(0.3f);
        Assert.Equal(to, world.Runtime.SceneManager.ActiveSceneName);
        // The persistent objects must exist exactly once after the change; a load that built them
        // again would leave two.
        Assert.Single(world.Runtime.FindAll<GlobalVariables>(includeInactive: true));
        Assert.Single(world.Runtime.FindAll<WatchVideo>(includeInactive: true));
        world.Host.AssertNoFaults();
    }

    // A quick second tap lands before the panel goes away; only the first choice counts.
    [Theory]
    [InlineData(nameof(Paused_Menu.Restart_Fun), nameof(Paused_Menu.Home_Fun), "Level")]
    [InlineData(nameof(Paused_Menu.Home_Fun), nameof(Paused_Menu.Restart_Fun), "MainScene")]
    [InlineData(nameof(Paused_Menu.PanelOff), nameof(Paused_Menu.Home_Fun), "Level")]
    [InlineData(nameof(Paused_Menu.Back_Fun), nameof(Paused_Menu.Home_Fun), "CharacterSelect")]
    public void OnlyTheFirstWayOutOfThePanelIsTaken(string first, string second, string to)
    {
        var world = PauseWorld();
        Pause(world);
        // Counting starts after the setup, so the loads made by PauseWorld are left out.
        var loads = 0;
        world.Runtime.SceneManager.SceneLoaded += _ => loads++;
        Panel(world).SendMessage(first);
        // Early enough that even PanelOff, the quickest way out, has not hidden the panel yet.
        world.Host.StepSeconds(0.1f);
        Panel(world).SendMessage(second);
        // Reaches 1.5 s past the second tap. A way out loads its scene within 1.2 s, so a second
        // choice that wrongly counted would show up here.
        world.Host.StepSeconds(1.5f);
        Assert.Equal(to, world.Runtime.SceneManager.ActiveSceneName);
        // PanelOff only closes the panel and loads nothing. Restart_Fun also ends in "Level" but
        // must load it once, which the scene name alone could not show.
        Assert.Equal(to == "Level" && first == nameof(Paused_Menu.PanelOff) ? 0 : 1, loads);
        Assert.False(Panel(world).ActiveSelf);
        world.Host.AssertNoFaults();
    }

    /// <summary>
    /// The rule that only the first choice counts holds for one opening. Without a reset on
    /// reopening, Home_Fun would be ignored here after the earlier PanelOff.
    /// </summary>
    [Fact]
    public void ThePanelOpenedAgainTakesAChoiceAgain()
    {
        var world = PauseWorld();
        Pause(world);
        Menu(world).PanelOff();
        world.Host.StepSeconds(0.5f);
        Pause(world);
        Menu(world).Home_Fun();
        world.Host.StepSeconds(1.5f);
        Assert.Equal("MainScene", world.Runtime.SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheSoundSwitchOfThePanelShowsTheOtherButton()
    {
        var world = PauseWorld();
        Pause(world);
        var menu = Menu(world);
        menu.Disable_sounds();
        Assert.Equal(0, world.Services.Settings.GetInt("sounds"));
        Assert.Equal(0f, AudioOutput.Of(world.Runtime).MasterVolume);
        // The button shown is the one for the next action: with sounds disabled soundOn is
        // visible, with sounds enabled soundOff is.
        Assert.True(menu.soundOn!.ActiveSelf);
        Assert.False(menu.soundOff!.ActiveSelf);
        menu.enable_sounds();
        Assert.Equal(1, world.Services.Settings.GetInt("sounds"));
        Assert.Equal(1f, AudioOutput.Of(world.Runtime).MasterVolume);
        Assert.False(menu.soundOn!.ActiveSelf);
        Assert.True(menu.soundOff!.ActiveSelf);
    }

    [Fact]
    public void TheStoreFromThePanelWaitsForTheGrownUpCheckShownOverThePanel()
    {
        var world = PauseWorld();
        Pause(world);
        Menu(world).GoingToStore();
        // The visit is recorded as soon as the store is asked for, before the check is passed;
        // only opening the link waits.
        Assert.Equal(1, world.Services.Settings.GetInt("RateUs"));
        Assert.Empty(world.Links.Opened);
        world.PassGate();
        Assert.Single(world.Links.Opened);
    }

    [Theory]
    [InlineData(false, 7)]
    [InlineData(true, 0)]
    public void TheHolderErasesTheSettingsOnlyWhenTheDevelopersSwitchIsOn(bool deleteAll, int launchesAfter)
    {
        // The count of 7 is stored through configure, so it is there before the holder can erase
        // it. An erased key reads as 0.
        var world = PauseWorld("MainScene", deleteAll, w => w.Services.Settings.SetInt("appStartedNumber", 7));
        Assert.Equal(launchesAfter, world.Services.Settings.GetInt("appStartedNumber"));
    }
}
