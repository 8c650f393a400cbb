/*
 * Checks the menu manager's popups, sound switch, back key, navigation and covered scene loads in
 * a simulated game. Each test creates a FlowWorld, loads a scene, calls the manager or sends a
 * message to the canvas, and steps time to a chosen point of a timed sequence. Two pieces of state
 * run through the tests: the manager's popup flags, which decide whether another popup may open,
 * and the static GlobalVariables.playLoadingDepart, which tells the next scene to start covered.
 * Settings and flags that a scene reads at its start must be set before it is loaded.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Core;
using SmileClinic.Game.Menus;

namespace SmileClinic.Game.Tests.Menus;

public sealed class FlowMenuManagerTests
{
    // ----- popups one at a time -----

    [Theory]
    [InlineData(0.5f)] // still opening
    [InlineData(1.5f)] // fully open
    public void ASecondPopupIsIgnoredWhileTheFirstIsOpeningOrOpen(float after)
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        var menus = world.Menus;
        menus.ShowPopUpMenu(world.PopUp("PopUpA"));
        world.Host.StepSeconds(after);

        // The second request is dropped, not queued. PopUpA has to remain both the current menu
        // and open.
        menus.ShowPopUpMenu(world.PopUp("PopUpB"));
        world.Host.Step();

        Assert.False(world.PopUp("PopUpB").ActiveSelf);
        Assert.Same(world.PopUp("PopUpA").GetComponent<Menu>(), menus.currentPopUpMenu);
        Assert.True(world.PopUp("PopUpA").GetComponent<Menu>()!.IsOpen);
        world.Host.AssertNoFaults();
    }

    /// <summary>
    /// The two times lie 0.05 seconds on either side of the 1.2 second wait, so a small change to
    /// that wait makes one of them fail.
    /// </summary>
    [Theory]
    [InlineData(1.15f, false)]
    [InlineData(1.25f, true)]
    public void APopupCountsAsFullyOpenAfterOnePointTwoSeconds(float after, bool fullyOpen)
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        world.Menus.ShowPopUpMenu(world.PopUp("PopUpA"));
        world.Host.StepSeconds(after);

        // popupOpened is set as soon as opening starts, while popupFullyOpened waits. Code that
        // needs a popup to have settled must look at the second flag.
        Assert.True(world.Menus.popupOpened);
        Assert.Equal(fullyOpen, world.Menus.popupFullyOpened);
    }

    [Fact]
    public void ClosingDuringTheOpeningWaitLeavesBothFlagsCleared()
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        var menus = world.Menus;
        var popup = world.PopUp("PopUpA");
        menus.ShowPopUpMenu(popup);
        world.Host.StepSeconds(0.5f);
        menus.ClosePopUpMenu(popup);
        // 1.7 seconds have passed since the opening began. If the wait had survived the close, it
        // would have set popupFullyOpened at 1.2 seconds and left the flag stuck on.
        world.Host.StepSeconds(1.2f); // past the end of the opening wait

        Assert.False(menus.popupOpened);
        Assert.False(menus.popupFullyOpened);
        Assert.False(popup.ActiveSelf);
        Assert.True(world.Host.LogLines.Contains("ClosePopUpMenu"));
        // and the next popup opens
        menus.ShowPopUpMenu(world.PopUp("PopUpB"));
        Assert.True(world.PopUp("PopUpB").ActiveSelf);
    }

    /// <summary>
    /// An ordinary popup is already closed after 0.1 seconds. The nail panel is held for 0.2, so it
    /// is still open at 0.15 and closed at 0.25.
    /// </summary>
    [Theory]
    [InlineData("PopUpA", 0.1f, false)]
    [InlineData("NailPanelFingers", 0.1f, true)]
    [InlineData("NailPanelFingers", 0.15f, true)]
    [InlineData("NailPanelFingers", 0.25f, false)]
    public void ANailPanelStaysFlaggedOpenForTwoTenthsAfterClosingStarts(string popupName, float after, bool stillFlagged)
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        var popup = world.PopUp(popupName);
        world.Menus.ShowPopUpMenu(popup);
        world.Host.StepSeconds(1.5f);
        world.Menus.ClosePopUpMenu(popup);
        world.Host.StepSeconds(after);

        // The two flags and the object change together, so during the delay the panel still counts
        // as open in every respect.
        Assert.Equal(stillFlagged, world.Menus.popupOpened);
        Assert.Equal(stillFlagged, world.Menus.popupFullyOpened);
        Assert.Equal(stillFlagged, popup.ActiveSelf);
    }

    [Fact]
    public void ClosingAnyPopupClearsTheFlagsEvenIfAnotherIsShown()
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        world.Menus.ShowPopUpMenu(world.PopUp("PopUpA"));
        world.Host.StepSeconds(1.5f);
        // PopUpB was never opened. The flags belong to the manager and not to one popup, so a
        // cleared popupOpened does not prove that the screen is free of popups.
        world.Menus.ClosePopUpMenu(world.PopUp("PopUpB"));
        world.Host.StepSeconds(0.1f);

        Assert.False(world.Menus.popupOpened);
        Assert.True(world.PopUp("PopUpA").ActiveSelf);
    }

    // ----- the rate popup at the main menu's start -----

    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(6, 1, false)]
    [InlineData(40, 0, true)]
    public void TheMainMenuOffersTheRatePopupAfterTheFifthLaunchWithoutBlockingOtherPopups(int launches, int alreadyRated, bool offered)
    {
        var world = FlowWorld.Create();
        var settings = world.Runtime.Services.Settings;
        settings.SetInt("appStartedNumber", launches);
        // The key is written only when it is not zero, so the other cases also cover a player who
        // has no such setting.
        if (alreadyRated != 0) settings.SetInt("alreadyRated", alreadyRated);
        world.Load("MainScene");

        Assert.Equal(offered, world.PopUp("PopUpRate").ActiveSelf);
        // Offering the popup sets the launch count back to 0, so the next offer is again six
        // launches away. Without an offer the count is left alone: 5 stays 5, and 6 stays 6 for a
        // player who has rated.
        Assert.Equal(offered ? 0 : launches, settings.GetInt("appStartedNumber"));
        // The rate popup is shown without raising the flags. If it raised them, the request for
        // PopUpA below would be ignored.
        Assert.False(world.Menus.popupOpened);
        Assert.False(world.Menus.popupFullyOpened);

        world.Menus.ShowPopUpMenu(world.PopUp("PopUpA"));
        Assert.True(world.PopUp("PopUpA").ActiveSelf);
        world.Host.StepSeconds(1.5f);
        Assert.True(world.Menus.popupFullyOpened);
    }

    // ----- the selection scene's back key -----

    [Theory]
    [InlineData("CharacterSelect", false, "MainScene")]
    [InlineData("CharacterSelect", true, "CharacterSelect")]
    [InlineData("Level", false, "Level")]
    public void TheBackKeyLeavesTheSelectionSceneAtOnceOnlyWithNoPopupOpen(string scene, bool popupOpen, string expected)
    {
        var world = FlowWorld.Create();
        world.Load(scene);
        // The flag starts out true so that the way back can be seen to clear it.
        GlobalVariables.playLoadingDepart = true;
        if (popupOpen) world.Menus.ShowPopUpMenu(world.PopUp("PopUpA"));

        world.Host.PressKey(GameKey.Back); // the load applies at the end of this frame

        Assert.Equal(expected, world.ActiveScene);
        var left = expected != scene;
        // Leaving by the back key clears the flag, because no cover came down and the main menu
        // has nothing to lift. When the key is ignored the flag stays as it was.
        Assert.Equal(!left, GlobalVariables.playLoadingDepart);
        if (left)
        {
            Assert.True(world.Music.Mute);
            Assert.False(world.MainSound.Mute);
            Assert.False(world.LoadingGroup.BlocksRaycasts); // no loading screen on the way back
        }
    }

    // ----- the sound switch -----

    [Theory]
    [InlineData(1, 0, 0f, true, false)]
    [InlineData(0, 1, 1f, false, true)]
    [InlineData(7, 7, 0.5f, false, false)]
    public void ToggleSoundFlipsZeroAndOneAndIgnoresOtherValues(int stored, int expectedStored, float expectedVolume, bool offShown, bool clicked)
    {
        var world = FlowWorld.Create();
        world.Runtime.Services.Settings.SetInt("sounds", 1); // as every launch leaves it
        world.Load("MainScene");
        // The value is changed after the load, so the switch must read the setting when pressed
        // and not one remembered from the start.
        world.Runtime.Services.Settings.SetInt("sounds", stored);
        var output = AudioOutput.Of(world.Runtime);
        // Half volume is neither of the two values the switch sets. With 7 stored, finding 0.5
        // again shows that the volume was not touched.
        output.MasterVolume = 0.5f;

        world.Menus.ToggleSound();

        Assert.Equal(expectedStored, world.Runtime.Services.Settings.GetInt("sounds"));
        Assert.Equal(expectedVolume, output.MasterVolume);
        Assert.Equal(offShown, world.Host.Require("off").GetComponent<Image>()!.Enabled);
        // The click is heard only when the sound is turned on.
        Assert.Equal(clicked, world.ClickSource.IsPlaying);
    }

    [Fact]
    public void AManagerShowsTheOffMarkWhenTheStoredSwitchIsOff()
    {
        var world = FlowWorld.Create();
        // Stored before the load, because the mark is set while the scene starts and ToggleSound
        // is not called here.
        world.Runtime.Services.Settings.SetInt("sounds", 0);
        world.Load("CharacterSelect");
        Assert.True(world.Host.Require("Canvas/SoundButton/off").GetComponent<Image>()!.Enabled);
    }

    // ----- loading scenes -----

    [Fact]
    public void LoadingAnEmptyOrUnknownSceneIsLoggedAndThePlayerStays()
    {
        var world = FlowWorld.Create();
        world.Load("CharacterSelect");

        world.Menus.LoadScene("");
        world.Menus.LoadScene("Nowhere");
        world.Menus.LoadSceneAsync("Nowhere");
        // Loads are applied at the end of a frame, so a wrongly accepted one would have taken
        // effect within these steps.
        world.Host.Step(3);

        Assert.Equal("CharacterSelect", world.ActiveScene);
        Assert.True(world.Host.LogLines.Contains("Can't load scene: Level name to set"));
        Assert.True(world.Host.LogLines.Contains("Can't load scene: Scene 'Nowhere' is not in the build list"));
        world.Host.AssertNoFaults();
    }

    /// <summary>
    /// The seconds run from the call to the load. The cover comes down 2 seconds before the load,
    /// so a total of 2.6 means it arrives at 0.6 and a total of 2.5 at 0.5.
    /// </summary>
    [Theory]
    [InlineData("MainScene", "CharacterSelect", 2.6f)]
    [InlineData("CharacterSelect", "MainScene", 2.5f)]
    [InlineData("CharacterSelect", "Level", 2.5f)]
    [InlineData("Level", "CharacterSelect", 2.6f)]
    public void TheLoadingSequenceCoversTheScreenAndLoadsAfterItsWaits(string from, string to, float seconds)
    {
        var world = FlowWorld.Create();
        world.Load(from);
        var started = world.Runtime.Time.Time;
        world.Menus.LoadSceneWithLoading(to);

        var covered = world.Host.RunUntil(() => world.LoadingAnimator.IsInState("LoadingArriving"), 1f);
        var coveredAt = world.Runtime.Time.Time - started;
        Assert.True(covered);
        // The tolerance of 0.05 absorbs the few frames by which a step can miss the exact moment.
        Assert.Equal(seconds - 2f, coveredAt, 0.05);
        Assert.True(world.LoadingGroup.BlocksRaycasts);

        Assert.True(world.Host.RunUntil(() => world.ActiveScene == to, 3f));
        Assert.Equal(seconds, world.Runtime.Time.Time - started, 0.05);
    }

    [Fact]
    public void TheNewSceneDepartsTheCoverAndBlocksInputForOneSecond()
    {
        var world = FlowWorld.Create();
        world.Load("CharacterSelect");
        // Set by hand, as a covered load would leave it, so that the arrival can be tested without
        // running the whole sequence.
        GlobalVariables.playLoadingDepart = true;
        world.Load("Level");

        Assert.True(world.LoadingAnimator.IsInState("LoadingDeparting"));
        Assert.True(world.LoadingGroup.BlocksRaycasts);
        // The same point is tapped again after the second has passed and then counts, so a zero
        // here means that the tap was blocked and not that it missed the button.
        world.Host.Tap(new(0, -300));
        Assert.Equal(0, world.ButtonClicks);

        world.Host.StepSeconds(1f);
        Assert.False(world.LoadingGroup.BlocksRaycasts);
        world.Host.Tap(new(0, -300));
        Assert.Equal(1, world.ButtonClicks);
    }

    [Fact]
    public void WithoutTheDepartFlagANewSceneOpensUncovered()
    {
        var world = FlowWorld.Create();
        // The static flag must be false at this point, because it alone decides whether the scene
        // starts under the cover.
        world.Load("MainScene");
        Assert.False(world.LoadingAnimator.IsInState("LoadingDeparting"));
        Assert.False(world.LoadingGroup.BlocksRaycasts);
    }

    [Fact]
    public void PlayBlocksInputAtOnceBeforeTheCoverArrives()
    {
        var world = FlowWorld.Create();
        world.Load("MainScene");

        // The cover needs some time to arrive. Without blocking at once, a quick second tap in
        // that gap would reach the buttons underneath.
        world.Menus.PlayButtonPressed();
        Assert.True(world.LoadingGroup.BlocksRaycasts);
        Assert.True(GlobalVariables.playLoadingDepart);
        world.Host.Tap(new(0, -300));
        Assert.Equal(0, world.ButtonClicks);
        Assert.False(world.LoadingAnimator.IsInState("LoadingArriving"));

        Assert.True(world.Host.RunUntil(() => world.ActiveScene == "CharacterSelect", 3f));
        // One more frame lets the new scene's manager start and play the departure.
        world.Host.Step();
        Assert.True(world.LoadingAnimator.IsInState("LoadingDeparting"));
    }

    [Theory]
    [InlineData("Level", false, true)]
    [InlineData("MainScene", true, false)]
    [InlineData("CharacterSelect", null, null)]
    public void TheLoadingSequenceSwitchesTheMusicByDestination(string to, bool? musicMuted, bool? mainSoundMuted)
    {
        var world = FlowWorld.Create();
        world.Load("CharacterSelect");
        // Both sources start muted, so an unmuting shows up. A null in the data means that the
        // destination leaves the source as it was, which is true here for CharacterSelect.
        world.Music.Mute = true;
        world.MainSound.Mute = true;
        world.Menus.LoadSceneWithLoading(to);

        // No time is stepped before these checks: the music switches when the sequence is called,
        // not when the scene changes.
        Assert.Equal(musicMuted ?? true, world.Music.Mute);
        Assert.Equal(mainSoundMuted ?? true, world.MainSound.Mute);
    }

    [Fact]
    public void WithoutALoadingScreenTheSequenceChangesTheMusicAndLoadsNothing()
    {
        var world = FlowWorld.Create(w => w.WithLoadingScreen = false);
        world.Load("CharacterSelect");
        world.Menus.LoadSceneWithLoading("Level");
        // Four seconds is longer than the longest covered load, 2.6 seconds, so a load that was
        // only delayed would be noticed.
        world.Host.StepSeconds(4f);

        Assert.Equal("CharacterSelect", world.ActiveScene);
        Assert.False(world.Music.Mute);
        Assert.True(world.MainSound.Mute);
    }

    /// <summary>
    /// The two targets fail at different moments. Nowhere is not in the build list and is refused
    /// when requested, while Broken is accepted and throws only as it is being built. Both must end
    /// with the cover lifted.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "Can't load scene: ")]
    [InlineData("Broken", "Scene 'Broken' could not be built")]
    public void AFailedLoadBehindTheCoverUncoversTheSceneAgain(string target, string logged)
    {
        var world = FlowWorld.Create();
        // A scene whose file cannot be built fails only when the load is carried out.
        world.Runtime.SceneManager.AddToBuild("Broken", _ => throw new InvalidDataException("damaged scene file"));
        world.Load("CharacterSelect");
        var canvasGroup = world.Host.Require("Canvas").GetComponent<CanvasGroup>()!;
        canvasGroup.BlocksRaycasts = false; // as the selection leaves it when a patient is picked
        world.Menus.LoadSceneWithLoading(target);
        // The load is due at about 2.5 seconds, and the rest of the time lets the failure be
        // handled and the cover begin to depart.
        world.Host.StepSeconds(3.2f);

        Assert.Equal("CharacterSelect", world.ActiveScene);
        Assert.True(world.Host.LogLines.Contains(logged), string.Join("\n", world.Host.LogLines.Lines.Select(l => l.Message)));
        Assert.False(world.LoadingGroup.BlocksRaycasts);
        Assert.True(world.LoadingAnimator.IsInState("LoadingDeparting"));
        Assert.True(canvasGroup.BlocksRaycasts, "the player can tap again");
    }

    [Theory]
    [InlineData("Level", nameof(MenuManager.HomeButtonPressed), "CharacterSelect")]
    [InlineData("CharacterSelect", nameof(MenuManager.HomeButtonPressed), "MainScene")]
    [InlineData("MainScene", nameof(MenuManager.HomeButtonPressed), "MainScene")]
    [InlineData("Level", nameof(MenuManager.GoToNextPatient), "CharacterSelect")]
    [InlineData("CharacterSelect", nameof(MenuManager.GoToNextPatient), "CharacterSelect")]
    [InlineData("MainScene", nameof(MenuManager.NextPatientPressed), "CharacterSelect")]
    public void NavigationButtonsGoWhereTheirSceneSendsThemAndSetTheDepartFlag(string from, string operation, string expected)
    {
        var world = FlowWorld.Create();
        world.Load(from);
        // The operation is sent by name to the canvas, which carries the manager. The nameof in
        // the data keeps these names in step with the methods.
        world.Host.Require("Canvas").SendMessage(operation);
        // Longer than the slowest sequence of 2.6 seconds, so the load has been carried out before
        // the scene is checked.
        world.Host.StepSeconds(3f);

        Assert.Equal(expected, world.ActiveScene);
        Assert.True(GlobalVariables.playLoadingDepart);
        world.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData("Level", nameof(MenuManager.HomeButtonPressed), "CharacterSelect")]
    [InlineData("CharacterSelect", nameof(MenuManager.HomeButtonPressed), "MainScene")]
    [InlineData("MainScene", nameof(MenuManager.NextPatientPressed), "CharacterSelect")]
    public void TheCoverAsksForItsSceneToBePreparedAsItComesDownBeforeTheLoad(string from, string operation, string expected)
    {
        var world = FlowWorld.Create();
        world.Load(from);
        var scenes = world.Runtime.SceneManager;
        var events = new List<string>();
        // The handlers are attached after the first load, so the list holds only what the button
        // causes.
        scenes.Preparing += name => events.Add("prepare " + name);
        scenes.SceneLoaded += scene => events.Add("load " + scene.Name);
        world.Host.Require("Canvas").SendMessage(operation);
        world.Host.Step();
        // After a single frame the scene has been announced but not loaded, which leaves the
        // waiting time under the cover for preparing it.
        Assert.Equal(["prepare " + expected], events);

        world.Host.StepSeconds(3f);
        Assert.Equal(expected, world.ActiveScene);
        // Single also fails on a second load of the scene, not just on a missing one.
        Assert.Equal("load " + expected, events.Single(e => e.StartsWith("load ", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMessagePopupGetsItsTextsAndOpens()
    {
        var world = FlowWorld.Create();
        world.Load("MainScene");
        world.Menus.ShowPopUpMessage("Hello", "A message");

        var popup = world.PopUp("PopUpMessage");
        Assert.True(popup.ActiveSelf);
        Assert.Equal("Hello", popup.FindChild("AnimationHolder/Body/HeaderHolder/TextHeader")!.GetComponent<Text>()!.Value);
        Assert.Equal("A message", popup.FindChild("AnimationHolder/Body/ContentHolder/TextBG/TextMessage")!.GetComponent<Text>()!.Value);

        // The title can be replaced while the popup is already showing, without opening it again.
        world.Menus.ShowPopUpMessageTitleText("Only the title");
        Assert.Equal("Only the title", popup.FindChild("AnimationHolder/Body/HeaderHolder/TextHeader")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ButtonsOpenAndClosePopupsByPath()
    {
        var world = FlowWorld.Create();
        world.Load("Level");
        var canvas = world.Host.Require("Canvas");
        // This goes through the variant that takes a path, which is relative to the canvas that
        // receives the message. Renaming or moving the popup would break it at run time, not when
        // compiling.
        canvas.SendMessage("ShowPopUpMenu", "PopUps/PopUpA");
        Assert.True(world.PopUp("PopUpA").ActiveSelf);
        world.Host.StepSeconds(1.5f);
        canvas.SendMessage("ClosePopUpMenu", "PopUps/PopUpA");
        world.Host.StepSeconds(0.1f);
        Assert.False(world.PopUp("PopUpA").ActiveSelf);
        world.Host.AssertNoFaults();
    }

    // The store page itself opens only past the grown-up check (ParentalGateTests); with no check in the game, nothing opens.
    [Fact]
    public void RateOpensNothingWithoutTheGrownUpCheck()
    {
        var world = FlowWorld.Create();
        world.Load("MainScene");
        world.Menus.RateButtonClicked();
        // The recording opener only keeps a list of what it was asked to open, so an empty list
        // shows that the request never got that far.
        var links = (Engine.Services.RecordingLinkOpener)world.Runtime.Services.Links;
        Assert.Empty(links.Opened);
        Assert.True(world.Host.LogLines.Contains("Link not opened, there is no grown-up check: https://store.example.com/apps/details?id=" + GlobalVariables.applicationID));
        // With an empty id the log check above would still pass on a link that names no
        // application, so the id itself is checked too.
        Assert.NotEqual("", GlobalVariables.applicationID);
    }
}
