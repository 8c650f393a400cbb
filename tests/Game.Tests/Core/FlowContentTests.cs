/*
 * Runs the launch, menu and selection scenes from the content folder on a headless host, with
 * taps, a drag and keys as input. Each test gets its own host from FlowContent.Start, loads a
 * scene and steps until the wanted scene or state is reached. The limits given to RunUntil only
 * bound the wait; where a duration matters, it is measured on the runtime's own clock.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Selection;

namespace SmileClinic.Game.Tests.Core;

/// <summary>The launch and the menus on the real scene files, prefabs, animations and sounds.</summary>
public sealed class FlowContentTests
{
    [Fact]
    public void TheFlowScenesLoadWithTheGamesSoundsAndAnimations()
    {
        var (host, content) = FlowContent.Start();
        var errors = new List<string>();
        foreach (var name in new[] { "Startup", "Splash", "MainScene", "CharacterSelect" })
        {
            var result = content.Catalog.LoadScene(name);
            errors.AddRange(result.Errors.Select(e => e.ToString()));
        }
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Without a Level scene file exactly one logged error is accepted: a count of 1 minus 1
        // gives 0. With the file present nothing is subtracted, so a single error fails the test.
        Assert.Equal(0, host.Runtime.Log.ErrorCount - (FlowContent.HasScene("Level") ? 0 : 1)); // the build list names "Level"
        // The log line must appear exactly when the file is absent, which ties the one tolerated
        // error to its cause.
        Assert.Equal(FlowContent.HasScene("Level"), !host.LogLines.Contains("Scene 'Level' is in the build list"));
    }

    [Fact]
    public void EverySoundOfTheSoundManagerHasItsClip()
    {
        var (host, _) = FlowContent.Start();
        host.LoadScene("Startup");
        var sources = new List<AudioSource>();
        host.Require("SoundManager").GetComponentsInChildren(sources, true);
        // Assert.All passes on an empty list, so the count is what proves that sources were found.
        // Adding or removing a source under SoundManager means changing this number.
        Assert.Equal(34, sources.Count);
        Assert.All(sources, s => Assert.NotNull(s.Clip));
        Assert.NotNull(host.Require("Music").GetComponent<AudioSource>()!.Clip);
        Assert.NotNull(host.Require("MainSound").GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void LaunchSplashAndMainMenuRunOnTheRealContent()
    {
        var (host, _) = FlowContent.Start();
        var settings = host.Runtime.Services.Settings;
        host.LoadScene("Startup");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "Splash", 2f));
        host.Step(); // the splash starts
        Assert.Equal(1, settings.GetInt("appStartedNumber"));
        Assert.Equal(1, settings.GetInt("sounds"));
        // The clock is read after the step that starts the splash, so the range of 2.0 to 2.2 s
        // measures the splash's own wait and not the launch before it.
        var splashAt = host.Runtime.Time.Time;
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "MainScene", 3f));
        Assert.InRange(host.Runtime.Time.Time - splashAt, 2.0, 2.2);
        host.Step(2);

        Assert.False(GlobalVariables.playLoadingDepart);
        // Music keeps playing in the main menu but is muted, while MainSound is not; checking
        // IsPlaying alone would miss a wrong mute.
        Assert.True(host.Require("Music").GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(host.Require("Music").GetComponent<AudioSource>()!.Mute);
        Assert.False(host.Require("MainSound").GetComponent<AudioSource>()!.Mute);
        host.StepSeconds(0.6f); // the title and sound switch pop back in
        Assert.NotNull(host.Find("Canvas/MainMenu/AnimationHolder/SoundButton"));
        host.AssertNoFaults();
    }

    [Fact]
    public void TheSoundButtonOfTheMainMenuSwitchesTheMasterVolume()
    {
        var (host, _) = FlowContent.Start();
        host.LoadScene("Startup");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "MainScene", 5f));
        host.StepSeconds(1f);
        // The main menu's own switcher: its click detector swaps the picture and what the next press does.
        var button = host.Require("Canvas/MainMenu/AnimationHolder/SoundButton");
        host.TapObject("Canvas/MainMenu/AnimationHolder/SoundButton");
        Assert.Equal(0f, AudioOutput.Of(host.Runtime).MasterVolume);
        Assert.Equal(0, host.Runtime.Services.Settings.GetInt("sounds"));
        Assert.Equal("ui/sound-off", button.GetComponent<Image>()!.Sprite!.Name);
        host.TapObject("Canvas/MainMenu/AnimationHolder/SoundButton");
        Assert.Equal(1f, AudioOutput.Of(host.Runtime).MasterVolume);
        Assert.Equal("ui/sound-on", button.GetComponent<Image>()!.Sprite!.Name);
        host.AssertNoFaults();
    }

    [Fact]
    public void PlayLeadsToTheSelectionWhereArrowsAndDraggingMoveTheStrip()
    {
        var (host, _) = FlowContent.Start();
        host.LoadScene("Startup");
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "MainScene", 5f));
        host.StepSeconds(1f);
        var pressed = host.Runtime.Time.Time;
        host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        // The loading screen must block input from the moment of the tap, so nothing under it can
        // be pressed during the 2.6 s before the scene changes.
        Assert.True(host.Require("Canvas/LoadingScreen").GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 4f));
        // The last argument is a tolerance: 2.55 to 2.65 s passes.
        Assert.Equal(2.6, host.Runtime.Time.Time - pressed, 0.05);
        Assert.True(GlobalVariables.playLoadingDepart);
        host.Step();
        Assert.True(host.Require("Canvas/LoadingScreen/Cover").GetComponent<Engine.Animation.Animator>()!.IsInState("LoadingDeparting"));

        var snap = host.Require("Canvas/SelectMenu/AnimationHolder/Window/Content").GetComponent<ScrollRectSnapController>()!;
        // Three things must hold before the next tap: the strip is at rest, character 0 has the
        // focus and the loading screen lets input through. A tap made earlier would be caught by
        // the loading screen instead of the arrow.
        Assert.True(host.RunUntil(() => !snap.lerping && snap.currentCharacter == 0 && host.Find("Canvas/LoadingScreen")!.GetComponent<CanvasGroup>()!.BlocksRaycasts == false, 3f));
        host.TapObject("Canvas/SelectMenu/AnimationHolder/Forward");
        Assert.True(snap.lerping);
        Assert.True(host.RunUntil(() => !snap.lerping, 3f)); // the focus follows the strip as it eases
        Assert.Equal(1, snap.currentCharacter);
        host.StepSeconds(1f);
        var scroll = host.Require("Canvas/SelectMenu/AnimationHolder/Window").GetComponent<ScrollRect>()!;
        // The finger goes from x 150 to x -200, 350 units to the left, which moves the focus to
        // higher indices. It starts from character 1, so the range below accepts 2 or 3.
        host.Drag(new(150, 20), new(-200, 20), 0.5f);
        host.Step();
        Assert.True(host.RunUntil(() => !snap.lerping && scroll.Velocity == System.Numerics.Vector2.Zero, 5f));
        Assert.InRange(snap.currentCharacter, 2, 3); // dragged a step and a half, then it coasts a little
        // The focused index and the strip's real position must agree; a strip resting between two
        // snap positions would fail here even with a plausible index.
        Assert.Equal(snap.snapPositions[snap.currentCharacter], snap.SceneObject.LocalPosition.X, 0.01);

        host.PressKey(GameKey.Back);
        // No step or wait stands in between, so the scene change must be complete when PressKey
        // returns.
        Assert.Equal("MainScene", host.Runtime.SceneManager.ActiveSceneName);
        Assert.False(GlobalVariables.playLoadingDepart);
        host.AssertNoFaults();
    }

    /// <summary>
    /// The unbroken case is the control: it proves that the same three seconds are enough to reach
    /// the main menu, so staying on the splash in the other case is due to the failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABrokenMainMenuShowsTheTroubleSignOnTheSplashAndLogsWhy(bool broken)
    {
        var (host, _) = FlowContent.Start();
        // Only the MainScene entry gets a loader that throws. The splash itself still loads
        // normally, and the exception comes when it tries to move on.
        if (broken) host.Runtime.SceneManager.ReplaceInBuild("MainScene", _ => throw new InvalidDataException("the menu file is damaged"));
        host.LoadScene("Splash");
        var sign = host.Require("Canvas").Scene!.FindPath("Canvas/Trouble")!;
        Assert.False(sign.ActiveSelf);

        host.StepSeconds(3f);

        Assert.Equal(broken ? "Splash" : "MainScene", host.Runtime.SceneManager.ActiveSceneName);
        if (!broken) return;
        Assert.True(sign.ActiveInHierarchy);
        Assert.Equal("ui/trouble", sign.GetComponent<Image>()!.Sprite?.Name);
        Assert.False(host.Require("Canvas").Scene!.FindPath("Canvas/Progress")!.ActiveSelf);
        Assert.False(host.Require("Canvas").Scene!.FindPath("Canvas/Logo")!.ActiveSelf);
        Assert.True(host.LogLines.Contains("the menu file is damaged"));
    }
}
