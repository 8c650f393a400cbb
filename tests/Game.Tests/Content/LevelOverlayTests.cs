using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Level;
using SmileClinic.Game.Menus;
using SmileClinic.Game.MiniGames.BonePuzzle;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// What lies over a treatment on the real content: the mini-game panels and the tools'
/// popups against the pause button and the advertisement banner, the pause panel's ways out,
/// and the loading cover above all of the level.
/// </summary>
public sealed class LevelOverlayTests
{
    private const string Pause = "Canvas/PauseButton";
    private const string PausePanel = WatchVideo.HolderName + "/PausePanel";
    private const int XRay = 18;

    public static TheoryData<int, string, bool> Panels => new()
    {
        // patient, the panel under the Canvas, whether the banner steps aside for it
        { 1, "MiniGames/FillingPanel", true },
        { 3, "MiniGames/BonePuzzlePanel", true },
        { 5, "MiniGames/NeedlePanel", true },
        { 4, "MiniGames/MagicPotionPanel", true },
        { 4, "MiniGames/MouthBacteriaPanel", true },
        { 1, "PopUps/Tooth1Select", false },
        { 3, "PopUps/PlastersPopup", false },
        { 6, "PopUps/ThermometersPopup", false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void AnOpenPanelCoversThePauseButtonAndTheBannerComesBackAfter(int patient, string path, bool hidesBanner)
    {
        var game = ReadyLevel(patient);
        game.PressOpenMouth();
        var panel = game.Host.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/" + path)!;
        Menus(game).ShowPopUpMenu(panel);
        game.Host.StepSeconds(1f);
        Assert.True(panel.ActiveInHierarchy);

        // What takes the press where the pause button is belongs to the panel, and the panel draws later.
        var hit = game.Runtime.Input.HitTest(game.Host.ScreenPointOf(game.Host.Require(Pause)));
        Assert.True(hit != null && IsIn(hit, panel), $"the press at the pause button went to {hit?.Name ?? "nothing"}, not to {panel.Name}");
        var draws = DrawnSprites(game);
        Assert.True(draws.LastIndexOf("ui/pause") < draws.LastIndexOf(CardSprite(panel)), $"the pause button draws above {panel.Name}");
        game.Host.TapObject(Pause);
        game.Host.Step(2);
        Assert.Null(game.Host.Find(PausePanel));
        Assert.Equal(!hidesBanner, BannerShown(game));

        Menus(game).ClosePopUpMenu(panel);
        game.Host.StepSeconds(1f);
        Assert.False(panel.ActiveSelf);
        Assert.True(BannerShown(game), $"the banner did not come back after {panel.Name}");
        Assert.Null(Display(game).Showing);
        Assert.Equal(0, NetworkA(game).InterstitialsShown);

        // With the panel gone the pause button works again, and so do the tools.
        game.Host.TapObject(Pause);
        game.Host.Step(2);
        Assert.NotNull(game.Host.Find(PausePanel));
        game.Host.TapObject(PausePanel + "/Card/Resume");
        game.Host.StepSeconds(0.5f);
        Assert.Null(game.Host.Find(PausePanel));
        // (The dino's potion tool stays locked until its game is won, so not every tool need drag here.)
        AssertATrayToolDrags(game, game.Level);
        game.AssertHealthy();
    }

    [Fact]
    public void AFinishedBonePuzzleInsideTheLevelShowsNoFullScreenAdvertisement()
    {
        var game = ReadyLevel(3);
        var network = NetworkA(game);
        game.PressOpenMouth();
        var xray = game.Item(XRay);
        var target = game.Tool(XRay).targetItems[0];
        game.Grab(xray, game.WorkPoint(target));
        game.Hold(0.3f);
        game.Release(0.6f);
        var panel = game.Host.Require("Canvas/MiniGames/BonePuzzlePanel");
        Assert.False(BannerShown(game));
        var slots = panel.FindChild("AnimationHolder/Puzzle")!.Children.Where(c => c.GetComponent<BonePartScript>() is { part: false }).ToList();
        foreach (var piece in panel.GetComponent<BonePuzzleManager>()!.boneParts)
        {
            var index = piece.GetComponent<BonePartScript>()!.boneIndex;
            game.Grab(piece, game.CanvasPointOf(slots.Single(s => s.GetComponent<BonePartScript>()!.boneIndex == index)));
            game.Hold(0.3f);
            game.Release(0.4f);
        }
        game.Hold(1.5f);
        Assert.True(game.Tool(XRay).itemsDone[0]);
        // One is ready, so only the treatment rule can keep it away.
        Assert.True(network.IsInterstitialLoaded);

        game.Tap(panel.FindChild("AnimationHolder/Close")!);
        game.Host.StepSeconds(1f);
        Assert.False(panel.ActiveSelf);
        game.Host.StepSeconds(1f);
        Assert.Equal(0, network.InterstitialsShown);
        Assert.Null(Display(game).Showing);
        Assert.Contains(game.Host.LogLines.Lines, l => l.Message == "Full-screen advertisement skipped inside a treatment");
        Assert.True(BannerShown(game));
        game.AssertEveryToolDraggable("the bone puzzle");
        game.AssertHealthy();
    }

    [Theory]
    // the pause panel's button, the scene it leads to, a mini-game opened and closed before pausing
    [InlineData("Resume", "Level", null)]
    [InlineData("Resume", "Level", "MiniGames/FillingPanel")]
    [InlineData("Restart", "Level", "MiniGames/FillingPanel")]
    [InlineData("Restart", "Level", null)]
    [InlineData("Home", "MainScene", null)]
    public void ThePausePanelOverALevelLeadsBackOrOut(string button, string scene, string? before)
    {
        var game = ReadyLevel(1);
        game.PressOpenMouth();
        if (before is not null)
        {
            var panel = game.Host.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/" + before)!;
            Menus(game).ShowPopUpMenu(panel);
            game.Host.StepSeconds(1f);
            Menus(game).ClosePopUpMenu(panel);
            game.Host.StepSeconds(1f);
        }
        var level = game.Runtime.SceneManager.ActiveScene;
        game.Host.TapObject(Pause);
        game.Host.Step(2);
        game.Host.TapObject(PausePanel + "/Card/" + button);
        Assert.True(game.Host.RunUntil(() => !ReferenceEquals(game.Runtime.SceneManager.ActiveScene, level) || button == "Resume", 3f));
        game.Host.StepSeconds(2f);
        Assert.Equal(scene, game.Runtime.SceneManager.ActiveSceneName);
        Assert.Null(game.Host.Find(PausePanel));
        Assert.Equal(new Vector3(0, 0, -10), game.Runtime.MainCamera!.SceneObject.LocalPosition);
        if (scene == "Level")
        {
            Assert.Equal(button == "Restart", !ReferenceEquals(game.Runtime.SceneManager.ActiveScene, level));
            var levelManager = LevelManager.levelManager!;
            if (button == "Restart") game.Host.Tap(game.CanvasPointOf(game.Host.Require("Canvas/OpenMouthButton")));
            game.Host.StepSeconds(LevelContentHost.OpeningSeconds);
            AssertToolsDrag(game, levelManager);
            Assert.True(game.Host.Require(Pause).GetComponent<ClickedDetactorAds>()!.Enabled);
        }
        game.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData("MiniGames/FillingPanel")]
    [InlineData("PopUps/ThermometersPopup")]
    public void TheLoadingCoverDrawsAboveEverythingOfTheLevel(string path)
    {
        var game = ReadyLevel(6);
        var panel = game.Host.Runtime.SceneManager.ActiveScene!.FindPath("Canvas/" + path)!;
        Menus(game).ShowPopUpMenu(panel);
        game.Host.StepSeconds(1f);
        // Back to the patients: the cover comes down over the open panel before the scene changes.
        Menus(game).HomeButtonPressed();
        game.Host.StepSeconds(2.3f);
        Assert.Equal("Level", game.Runtime.SceneManager.ActiveSceneName);

        var draws = DrawnSprites(game);
        var cover = draws.IndexOf("ui/loading-bg");
        Assert.True(cover >= 0, "the loading cover is not drawn while the scene changes");
        // After the cover only the cover's own parts and the labelled banner strip may draw.
        var allowed = new HashSet<string> { "ui/logo", "ui/title-lettering", "ui/progress-frame", "ui/progress-fill", "ui/ad-banner", "rect FFD447", "Advertisement", "Test ad" };
        var above = draws.Skip(cover + 1).Where(d => !allowed.Contains(d)).ToList();
        Assert.True(above.Count == 0, "drawn above the loading cover: " + string.Join(", ", above));
        Assert.True(draws.LastIndexOf(CardSprite(panel)) < cover && draws.LastIndexOf("ui/pause") < cover);
        Assert.True(game.Host.RunUntil(() => game.Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 4f));
        game.Host.AssertNoFaults();
    }

    /// <summary>A patient's level reached through the start-up scene, with the banner up.</summary>
    private static LevelContentHost ReadyLevel(int patient)
    {
        var game = new LevelContentHost(patient, throughStartup: true);
        Assert.True(game.Host.RunUntil(() => BannerShown(game), 8f), "no banner in the level");
        return game;
    }

    /// <summary>Every tool can be dragged, and one on the tray really follows the finger.</summary>
    private static void AssertToolsDrag(LevelContentHost game, LevelManager level)
    {
        foreach (var item in level.allItems)
            if (item != null && item.GetComponent<ItemDragScript>() is { } drag)
                Assert.True(drag.Enabled, $"{item.Name} cannot be dragged");
        AssertATrayToolDrags(game, level);
    }

    private static void AssertATrayToolDrags(LevelContentHost game, LevelManager level)
    {
        // A tool of the phase on screen: the others lie off the screen and stay in the tray.
        var tool = level.allItems.First(i => i != null && i.ActiveInHierarchy && i.GetComponent<ItemDragScript>() != null && level.CanPickUp(i));
        var from = game.CanvasPointOf(tool);
        game.Grab(tool, from + new Vector2(0, 250));
        Assert.True(tool.GetComponent<ItemDragScript>()!.isHoldingItem, $"{tool.Name} was not picked up");
        Assert.True(Vector2.Distance(from, game.CanvasPointOf(tool)) > 100, $"{tool.Name} did not follow the finger");
        game.Release();
    }

    private static MenuManager Menus(LevelContentHost game) => game.Host.Require("Canvas").GetComponent<MenuManager>()!;
    private static AdDisplay Display(LevelContentHost game) => game.Host.Require("AdDisplay").GetComponent<AdDisplay>()!;
    private static SimulatedAdNetwork NetworkA(LevelContentHost game) => (SimulatedAdNetwork)game.Runtime.Services.Ads.A;
    private static bool BannerShown(LevelContentHost game) => game.Runtime.SceneManager.Persistent.FindPath("AdDisplay/Banner")!.ActiveSelf;

    private static bool IsIn(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }

    /// <summary>The picture of the panel's card: the first sprite in its subtree.</summary>
    private static string CardSprite(SceneObject panel)
    {
        var images = new List<Image>();
        panel.GetComponentsInChildren(images);
        return images.First(i => i.Sprite != null).Sprite!.Name;
    }

    private static List<string> DrawnSprites(LevelContentHost game)
    {
        var list = new DrawList();
        new DrawListBuilder().Build(game.Runtime, list);
        var names = new List<string>();
        // A plain rectangle is known by its colour: the panels' dimmed covers are rectangles too.
        foreach (var c in list.Items)
            names.Add(c.Sprite?.Name ?? c.Text ?? $"rect {(int)Math.Round(c.Color.R * 255):X2}{(int)Math.Round(c.Color.G * 255):X2}{(int)Math.Round(c.Color.B * 255):X2}");
        return names;
    }
}
