/*
 * Tests MainMenuButton through key presses, taps and messages in a small scene added to AdsWorld.
 * MenuWorld installs a callback that builds the menu, its three hidden panels and the Play and
 * Sound buttons, so a test must call Load before it looks for the menu. Outcomes are read from
 * panel visibility, the stored settings "RateUs", "escbtn" and "sounds", the master volume, the
 * opened links and the active scene.
 */
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Menus;
using SmileClinic.Game.Tests.Ads;

namespace SmileClinic.Game.Tests.Menus;

public sealed class MainMenuButtonTests
{
    /// <summary>
    /// The configure callback runs inside Create, so stored settings are in place before a menu
    /// scene is loaded. Extra is set afterwards, which is early enough because the tests load the
    /// menu scene later. Scenes other than the two named ones get no menu.
    /// </summary>
    private static AdsWorld MenuWorld(Action<AdsWorld>? configure = null)
    {
        var world = AdsWorld.Create(configure);
        world.Extra = (name, scene) =>
        {
            if (name is not ("MainScene" or "CharacterSelect")) return;
            var canvas = scene.FindPath("Canvas")!;
            var menu = scene.CreateObject("Menu", canvas).AddComponent<MainMenuButton>();
            menu.ExistPanel = Hidden(scene, canvas, "ExitPanel");
            menu.RateUs = Hidden(scene, canvas, "RateUsPanel");
            menu.PrivacyPolicyPopUp = Hidden(scene, canvas, "Privacy");
            var play = AdsWorld.Box(scene, canvas, "Play", 0, -200, 200, 200);
            play.AddComponent<Button>();
            play.AddComponent<ClickedDetactorAds>();
            menu.Buttons = new SceneObject?[] { play };
            var sound = AdsWorld.Box(scene, canvas, "Sound", 250, 500, 100, 100);
            // The detector's target is the menu's own object, so a tap on Sound reaches
            // MainMenuButton. The message name is not set here; the sound test below expects it to
            // be filled in once the scene has loaded.
            sound.AddComponent<ClickedDetactorAds>().TragetObject = menu.SceneObject;
            menu.soundBtn = sound;
        };
        return world;
    }

    private static SceneObject Hidden(Scene scene, SceneObject parent, string name)
    {
        var panel = scene.CreateObject(name, parent);
        panel.SetActive(false);
        return panel;
    }

    private static MainMenuButton Menu(AdsWorld world) => world.Host.Require("Canvas/Menu").GetComponent<MainMenuButton>()!;
    /// <summary>
    /// Reads the panel's own active flag, which does not depend on its parents.
    /// </summary>
    private static bool Shown(AdsWorld world, string name) => world.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/" + name)!.ActiveSelf;

    [Theory]
    [InlineData(0, 0, 1, "RateUsPanel", 1)]  // first back: the rate-us panel
    [InlineData(0, 0, 2, null, 0)]           // the second back closes it
    [InlineData(0, 0, 3, "RateUsPanel", 1)]
    [InlineData(1, 0, 1, "ExitPanel", 1)]    // with the store visited: the exit panel
    [InlineData(1, 0, 2, null, 0)]
    [InlineData(0, 1, 1, null, 0)]           // a stored "escbtn" of 1 from the last run: the first back closes
    [InlineData(0, 1, 2, "RateUsPanel", 1)]
    public void TheBackKeyOnTheMainMenuOpensAPanelAndTheNextOneClosesIt(int rateUs, int escbtn, int presses, string? shown, int escAfter)
    {
        var world = MenuWorld(w =>
        {
            w.Services.Settings.SetInt("RateUs", rateUs);
            w.Services.Settings.SetInt("escbtn", escbtn);
        });
        world.Load("MainScene");
        for (var i = 0; i < presses; i++)
        {
            world.Host.PressKey(GameKey.Back);
            world.Host.Step(2);
        }
        // Both panels are checked in every case, so opening the wrong one, or both at once, fails
        // as well.
        Assert.Equal(shown == "ExitPanel", Shown(world, "ExitPanel"));
        Assert.Equal(shown == "RateUsPanel", Shown(world, "RateUsPanel"));
        Assert.Equal(shown is not null, Menu(world).DialgouOpen);
        Assert.Equal(escAfter, world.Services.Settings.GetInt("escbtn"));
        // The menu's buttons rest while a panel is open.
        Assert.Equal(shown is null, world.Host.Require("Canvas/Play").GetComponent<Button>()!.Interactable);
        Assert.Equal(shown is null, world.Host.Require("Canvas/Play").GetComponent<ClickedDetactorAds>()!.Enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void OutsideTheMainMenuTheBackKeyOnlyClosesAnOpenPanel(bool panelOpen, bool closes)
    {
        var world = MenuWorld();
        world.Load("CharacterSelect");
        if (panelOpen) Menu(world).Show_PrivacyPolicy();
        world.Host.PressKey(GameKey.Back);
        world.Host.Step(2);
        Assert.False(Shown(world, "ExitPanel"));
        Assert.False(Shown(world, "RateUsPanel"));
        // Without an open panel the right side is false whatever the menu does, so that case rests
        // on the other assertions: no panel appeared and "escbtn" stayed 0.
        Assert.Equal(closes, !Menu(world).DialgouOpen && panelOpen);
        Assert.Equal(0, world.Services.Settings.GetInt("escbtn"));
    }

    [Theory]
    [InlineData(1, null)]           // the back key closes the privacy popup with the others
    [InlineData(2, "RateUsPanel")]  // and the next one opens a single panel
    public void TheBackKeyClosesThePrivacyPopup(int presses, string? shown)
    {
        var world = MenuWorld();
        world.Load("MainScene");
        Menu(world).Show_PrivacyPolicy();
        world.Host.Step();
        for (var i = 0; i < presses; i++)
        {
            world.Host.PressKey(GameKey.Back);
            world.Host.Step(2);
        }
        Assert.False(Shown(world, "Privacy"));
        Assert.Equal(shown == "RateUsPanel", Shown(world, "RateUsPanel"));
        Assert.False(Shown(world, "ExitPanel"));
        Assert.Equal(shown is not null, Menu(world).DialgouOpen);
    }

    /// <summary>
    /// One key press must have one effect. The gate uses it to close, so the menu must not also
    /// take it as a request to open a panel.
    /// </summary>
    [Fact]
    public void ABackKeyThatClosedTheGrownUpCheckOpensNoPanel()
    {
        var world = MenuWorld();
        world.Load("MainScene");
        ExternalLink.Open(world.Runtime, "https://example.com/x");
        world.Host.PressKey(GameKey.Back);
        world.Host.Step(2);
        Assert.False(world.Gate.IsOpen);
        Assert.False(Menu(world).DialgouOpen);
    }

    [Theory]
    [InlineData(0, 0f, nameof(MainMenuButton.Enable_Sound))]
    [InlineData(1, 1f, nameof(MainMenuButton.Disable_Sound))]
    public void TheSoundButtonStartsFromTheStoredSwitch(int sounds, float volume, string detectorCalls)
    {
        var world = MenuWorld(w => w.Services.Settings.SetInt("sounds", sounds));
        world.Load("MainScene");
        Assert.Equal(volume, AudioOutput.Of(world.Runtime).MasterVolume);
        Assert.Equal(detectorCalls, world.Host.Require("Canvas/Sound").GetComponent<ClickedDetactorAds>()!.SendMessageToTraget);
    }

    /// <summary>
    /// Two taps are needed to show that the first one also swapped the detector's message. With the
    /// message left unchanged, the second tap would disable the sound again.
    /// </summary>
    [Fact]
    public void TappingTheSoundButtonSwitchesBackAndForth()
    {
        var world = MenuWorld(w => w.Services.Settings.SetInt("sounds", 1));
        world.Load("MainScene");
        world.Host.TapObject("Canvas/Sound");
        world.Host.Step();
        Assert.Equal(0, world.Services.Settings.GetInt("sounds"));
        Assert.Equal(0f, AudioOutput.Of(world.Runtime).MasterVolume);
        world.Host.TapObject("Canvas/Sound");
        world.Host.Step();
        Assert.Equal(1, world.Services.Settings.GetInt("sounds"));
        Assert.Equal(1f, AudioOutput.Of(world.Runtime).MasterVolume);
    }

    [Theory]
    [InlineData(nameof(MainMenuButton.GoingToStore), 1)]
    [InlineData(nameof(MainMenuButton.MoreGames), 0)]
    [InlineData(nameof(MainMenuButton.PrivacyPolicy), 0)]
    public void EveryLinkOfTheMenuWaitsForTheGrownUpCheck(string action, int rateUsAfter)
    {
        var world = MenuWorld();
        world.Load("MainScene");
        world.Host.Require("Canvas/Menu").SendMessage(action);
        Assert.Empty(world.Links.Opened);
        // Read before the gate is passed: GoingToStore stores "RateUs" as 1 at once, even if the
        // link is never opened, while the other two actions leave it at 0.
        Assert.Equal(rateUsAfter, world.Services.Settings.GetInt("RateUs"));
        world.PassGate();
        var opened = Assert.Single(world.Links.Opened);
        Assert.StartsWith("https://", opened);
    }

    /// <summary>
    /// The two steps bracket the delay: at 0.9 s the main menu is still active, and by 1.1 s in
    /// total the selection screen has replaced it.
    /// </summary>
    [Fact]
    public void PlayGoesToTheSelectionScreenASecondLater()
    {
        var world = MenuWorld();
        world.Load("MainScene");
        Menu(world).playgame();
        world.Host.StepSeconds(0.9f);
        Assert.Equal("MainScene", world.Runtime.SceneManager.ActiveSceneName);
        world.Host.StepSeconds(0.2f);
        Assert.Equal("CharacterSelect", world.Runtime.SceneManager.ActiveSceneName);
    }
}
