using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.UI;
using SmileClinic.Game.MiniGames.MagicPotion;
using SmileClinic.Game.MiniGames.MouthBacteria;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// Patient 5 (the dino) played through on the real content with the pointer: the throat light
/// opens the germ game, where the light is dragged onto the sore spot for the swab and onto
/// germs, which are tapped; the potion
/// tool opens the potion game, where the mission's bottles are carried to the cauldron; the
/// brewed potion goes on the sore throat, then the syrup; the photo brings the next patient.
/// </summary>
public sealed class DinoPlayThroughTests
{
    private const int Dino = 4, ThroatLight = 30, MagicPotion = 31, Syrup = 11, Camera = 16;
    private const string GermPanel = "Canvas/MiniGames/MouthBacteriaPanel";
    private const string PotionPanel = "Canvas/MiniGames/MagicPotionPanel";

    [Fact]
    public void The_dino_is_treated_with_both_games_won_through_the_pointer()
    {
        var game = new LevelContentHost(Dino);
        var lm = game.Level;
        var stars = lm.successParticleHolder!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;
        game.PressOpenMouth();
        var throat = game.Host.Require("Canvas/CharacterHolder/Injuries/ThroatTargets/ThroatArea");
        Assert.True(throat.FindChild("AnimationHolder")!.ActiveInHierarchy, "the germs in the throat are not drawn");

        // Phase 1: the throat light on the mouth opens the germ game.
        stars.Stop(clear: true);
        game.Place(ThroatLight, throat);
        var germs = game.Host.Require(GermPanel);
        Assert.True(germs.ActiveInHierarchy, "the throat light did not open the germ game");
        game.Host.StepSeconds(0.5f);
        var manager = germs.GetComponent<MouthBacteriaItemGameManager>()!;
        var counter = manager.bacteriasNumberHolder!;
        Assert.Equal("3", counter.Value);

        // A germ in the dark does not burst, and the swab cannot treat the sore spot in the dark.
        var dark = Germs(manager).First();
        game.Tap(dark);
        game.Host.Step(2);
        Assert.False(dark.GetComponent<Bacteria>()!.alreadySquashed);
        var swab = germs.FindChild("AnimationHolder/SubToolSet/SubTools/Swab")!.GetComponent<HoldItemOverItem>()!;
        var soreSpot = germs.FindChild("AnimationHolder/SoreSpot")!;
        SwabTheSoreSpot(game, swab, soreSpot);
        Assert.False(swab.CheckIfAllItemsAreFinished(), "the swab treated the sore spot in the dark");

        // Lit, the sore spot can be swabbed; the throat light waits for the germs too.
        ShineOn(game, soreSpot);
        SwabTheSoreSpot(game, swab, soreSpot);
        Assert.True(swab.CheckIfAllItemsAreFinished(), "the swab did not treat the lit sore spot");
        Assert.False(game.Tool(ThroatLight).CheckIfAllItemsAreFinished());
        Assert.Equal(0, lm.phaseQuestsCompleted[0]);

        SquashEveryGerm(game, manager);
        game.Host.StepSeconds(0.5f);
        Assert.Equal("0", counter.Value);
        Assert.True(game.Tool(ThroatLight).CheckIfAllItemsAreFinished());
        game.AssertPhaseFinished(stars, 0);
        Assert.True(lm.nextPhaseButton!.ActiveInHierarchy);
        Close(game, germs);
        game.AssertEveryToolDraggable("the game");

        game.PressArrow(lm.nextPhaseButton!);
        Assert.Equal(1, lm.currentPhase);

        // Phase 2: the locked potion tool opens the potion game and does not move.
        stars.Stop(clear: true);
        var potionTool = game.Item(MagicPotion);
        var home = potionTool.LocalPosition;
        game.Grab(potionTool, game.CanvasPointOf(throat));
        game.Release(0.5f);
        Assert.Equal(home, potionTool.LocalPosition);
        var potions = game.Host.Require(PotionPanel);
        Assert.True(potions.ActiveInHierarchy, "the locked potion tool did not open the potion game");
        game.Host.StepSeconds(0.5f);
        var brewer = potions.GetComponent<MagicPotionManager>()!;
        foreach (var picture in brewer.missionItems)
        {
            var kind = picture.GetComponent<PotionScript>()!.potionIndex;
            Pour(game, brewer, brewer.potionObjects[kind]);
            Assert.True(picture.GetComponent<PotionScript>()!.potionUsed, $"pouring potion {kind} did not tick its picture off");
        }
        game.Host.StepSeconds(0.5f);
        Assert.True(brewer.gameFinished);
        Assert.True(potionTool.GetComponent<ClickItem>()!.miniGameCompleted);
        Close(game, potions);
        game.AssertEveryToolDraggable("the game");

        // The brewed potion goes on the sore throat and takes the germs away.
        game.Place(MagicPotion, throat);
        game.Host.StepSeconds(2f);
        Assert.True(game.Tool(MagicPotion).CheckIfAllItemsAreFinished(), "the brewed potion did not treat the throat");
        Assert.False(throat.FindChild("AnimationHolder")!.ActiveSelf, "the germs are still drawn in the throat");
        game.AssertPhaseFinished(stars, 1);

        // Phase 3: the syrup, then the photo.
        game.PressArrow(lm.nextPhaseButton!);
        Assert.Equal(2, lm.currentPhase);
        stars.Stop(clear: true);
        game.Place(Syrup, game.Tool(Syrup).targetItems[0]);
        game.AssertPhaseFinished(stars, 2);
        game.AssertHealthy();
        game.TakePhotoAndLeave(game.Item(Camera));
    }

    [Theory]
    [InlineData(GermPanel, 1)]
    [InlineData(PotionPanel, 2)]
    [InlineData(PotionPanel, 3)]
    public void Random_play_inside_a_dino_game_never_strands_it(string panelPath, int seed)
    {
        var game = new LevelContentHost(Dino);
        game.PressOpenMouth();
        var throat = game.Host.Require("Canvas/CharacterHolder/Injuries/ThroatTargets/ThroatArea");
        if (panelPath == GermPanel) game.Place(ThroatLight, throat);
        else
        {
            game.Level.nextPhaseButton!.SetActive(true);
            game.PressArrow(game.Level.nextPhaseButton!);
            game.Tap(game.Item(MagicPotion));
            game.Host.StepSeconds(0.5f);
        }
        var panel = game.Host.Require(panelPath);
        // Anywhere on the card but the close and wand buttons.
        game.Scribble(seed, 300, top: 330, reach: 150, maxFrames: 6);
        game.Host.StepSeconds(4f);
        game.AssertHealthy();

        // Whatever happened, the game can still be won, and closing it gives the level back.
        if (panelPath == GermPanel)
        {
            var manager = panel.GetComponent<MouthBacteriaItemGameManager>()!;
            var swab = panel.FindChild("AnimationHolder/SubToolSet/SubTools/Swab")!.GetComponent<HoldItemOverItem>()!;
            if (!swab.CheckIfAllItemsAreFinished())
            {
                var soreSpot = panel.FindChild("AnimationHolder/SoreSpot")!;
                ShineOn(game, soreSpot);
                SwabTheSoreSpot(game, swab, soreSpot);
            }
            SquashEveryGerm(game, manager);
            Assert.True(game.Tool(ThroatLight).CheckIfAllItemsAreFinished());
        }
        else
        {
            var brewer = panel.GetComponent<MagicPotionManager>()!;
            foreach (var picture in brewer.missionItems)
            {
                var script = picture.GetComponent<PotionScript>()!;
                if (!script.potionUsed) Pour(game, brewer, brewer.potionObjects[script.potionIndex]);
            }
            game.Host.StepSeconds(0.5f);
            Assert.True(brewer.gameFinished);
        }
        game.Host.StepSeconds(1f);
        Close(game, panel);
        game.AssertEveryToolDraggable("the game");
        // The germ game finishes the throat light; the potion counts only once it is used on the dino.
        Assert.Equal(panelPath == GermPanel ? 1 : 0, game.Level.phaseQuestsCompleted[game.Level.currentPhase]);
        game.AssertHealthy();
    }

    private static void SquashEveryGerm(LevelContentHost game, MouthBacteriaItemGameManager manager)
    {
        while (MouthBacteriaItemGameManager.points < manager.pointsForLevelComplete)
        {
            var germ = Germs(manager).First(g => !g.GetComponent<Bacteria>()!.alreadySquashed);
            ShineOn(game, germ);
            Assert.True(germ.GetComponent<Bacteria>()!.visible, $"{germ.Name} is not lit by the light");
            game.Tap(germ);
            game.Host.Step(2);
            Assert.True(germ.GetComponent<Bacteria>()!.alreadySquashed, $"{germ.Name} was tapped under the light but not squashed");
        }
    }

    /// <summary>Holds the medicine swab on the sore spot for longer than it needs, then lets go.</summary>
    private static void SwabTheSoreSpot(LevelContentHost game, HoldItemOverItem swab, SceneObject soreSpot)
    {
        game.Grab(swab.SceneObject, game.WorkPoint(soreSpot));
        game.Hold(swab.progressTime / swab.itemsProgressSpeed + 0.5f);
        game.Release();
    }

    private static IEnumerable<SceneObject> Germs(MouthBacteriaItemGameManager manager) =>
        manager.rootObjectsForBacterias!.Children.Where(g => g.Tag == MouthBacteriaItemGameManager.GermTag && g.ActiveInHierarchy);

    /// <summary>Takes the light by its rim, clear of any germ it shines on, and leaves it over <paramref name="spot"/>.</summary>
    private static void ShineOn(LevelContentHost game, SceneObject spot)
    {
        var light = game.Host.Require(GermPanel + "/AnimationHolder/SubToolSet/SubTools/" + Bacteria.LightName);
        var rim = game.CanvasPointOf(light) + new Vector2(0, 75);
        game.Host.PressAt(rim);
        game.Host.Step();
        game.Host.MoveTo(game.CanvasPointOf(spot));
        game.Host.StepSeconds(0.8f);
        game.Host.Release();
        game.Host.Step(2);
    }

    /// <summary>Carries a bottle onto the cauldron, lets go once it pours and waits for it to come back.</summary>
    private static void Pour(LevelContentHost game, MagicPotionManager brewer, SceneObject bottle)
    {
        var script = bottle.GetComponent<PotionScript>()!;
        game.Grab(bottle, game.CanvasPointOf(brewer.blender!), 0.5f);
        Assert.True(game.Host.RunUntil(() => script.pouring, 1f), $"{bottle.Name} did not reach the cauldron");
        game.Host.Release();
        Assert.True(game.Host.RunUntil(() => !script.pouring, 4f), $"{bottle.Name} never finished pouring");
        game.Host.StepSeconds(0.8f);
    }

    private static void Close(LevelContentHost game, SceneObject panel)
    {
        var buttons = new List<Button>();
        panel.GetComponentsInChildren(buttons);
        var close = buttons.Single(b => b.SceneObject.Name == "Close");
        Assert.True(close.IsInteractable(), $"{panel.Name}'s close button cannot be pressed");
        game.Tap(close.SceneObject);
        game.Host.StepSeconds(0.6f);
        Assert.False(panel.ActiveSelf, $"{panel.Name} did not close");
    }
}
