using SmileClinic.Game.Feel;
using SmileClinic.Game.Tests.Content;

namespace SmileClinic.Game.Tests.Feel;

/// <summary>
/// A child who only ever does what the hand shows: after each idle wait it carries the hinted
/// tool to where the hand ends (rubbing a little on the way, as children do) or taps the
/// hinted button, until the next-patient button comes. Inside a mini-game's panel it presses
/// where the hand starts and keeps the finger down along the hand's way.
/// </summary>
public sealed class FollowTheHintsTests
{
    [Theory]
    [InlineData(0)] // bunny: brush, spray, suction after the spray, mirror, polish with its wait
    [InlineData(1)] // bear: the gel, the pliers and their popups, the arrow, the drill, the star path of the filling game
    [InlineData(3)] // dog: the bone puzzle's pieces into their slots
    [InlineData(4)] // dino: the light and the swab on the sore spot, each germ lit and tapped, the potion brewed
    [InlineData(5)] // hippo: each thread of the stitching game
    [InlineData(2)] // cat: the braces chosen in their popup
    [InlineData(6)] // girl: the thermometer chosen in its popup, the tapping cuff
    [InlineData(7)] // boy: the ice hammer chosen in its popup, the dressing at the end
    public void Following_the_hand_alone_treats_the_patient_to_the_next_patient_button(int patient)
    {
        var game = new LevelContentHost(patient);
        game.PressOpenMouth();
        var lm = game.Level;
        var trail = Follow(game, 40, () => lm.nextPatientButton!.ActiveInHierarchy);
        Assert.True(lm.nextPatientButton!.ActiveInHierarchy, $"not finished after: {string.Join(" > ", trail)}");
        game.AssertHealthy();
    }

    /// <summary>
    /// The bear's first phase: the numbing gel has no chosen targets (touching both rotten teeth
    /// is its work) and the pliers were chosen twice (the second choice is the live one).
    /// </summary>
    [Fact]
    public void The_hand_leads_the_gel_to_both_rotten_teeth_then_the_pliers_and_a_new_tooth_for_each()
    {
        var game = new LevelContentHost(patient: 1);
        game.PressOpenMouth();
        var lm = game.Level;
        var trail = Follow(game, 6, () => lm.CheckIfPhaseIsFinished());
        Assert.Equal(new[] { "Item20", "Item20", "Pliers", "Gold", "Pliers", "Gold" }, trail);
        Assert.True(lm.CheckIfPhaseIsFinished());
        Assert.True(lm.toothOneSet && lm.toothTwoSet);
        game.AssertHealthy();
    }

    /// <summary>The dino's potion game: each wanted bottle carried to the cauldron and held there while it pours.</summary>
    [Fact]
    public void Following_the_hand_in_the_potion_game_brews_the_potion_and_closes_the_game()
    {
        var game = new LevelContentHost(patient: 4);
        game.PressOpenMouth();
        var lm = game.Level;
        lm.nextPhaseButton!.SetActive(true);
        game.PressArrow(lm.nextPhaseButton!);
        game.Tap(game.Item(31));
        game.Host.StepSeconds(0.5f);
        var panel = game.Host.Require("Canvas/MiniGames/MagicPotionPanel");
        var brewer = panel.GetComponent<SmileClinic.Game.MiniGames.MagicPotion.MagicPotionManager>()!;
        var trail = Follow(game, 12, () => !panel.ActiveInHierarchy);
        Assert.True(brewer.gameFinished, $"not brewed after: {string.Join(" > ", trail)}");
        Assert.False(panel.ActiveInHierarchy, $"the panel is still open after: {string.Join(" > ", trail)}");
        Assert.Equal("Close", trail[^1]);
        game.AssertHealthy();
    }

    private static List<string> Follow(LevelContentHost game, int steps, Func<bool> done)
    {
        var hint = game.Host.Require("Canvas/StuckHint").GetComponent<HintGuide>()!;
        var lm = game.Level;
        var trail = new List<string>();
        for (var step = 0; step < steps && !done(); step++)
        {
            Assert.True(game.Host.RunUntil(() => hint.IsShowing || lm.nextPatientButton!.ActiveInHierarchy, 14f),
                $"no hint after: {string.Join(" > ", trail)}");
            if (lm.nextPatientButton!.ActiveInHierarchy) break;
            if (hint.WayLength > 0)
            {
                trail.Add("way");
                // The hand goes away at the touch: its way is read first.
                var way = Enumerable.Range(0, hint.WayLength).Select(hint.WayPoint).ToList();
                game.Host.PressAt(way[0]);
                game.Host.Step(2);
                foreach (var point in way.Skip(1)) game.MoveFinger(point);
                game.Release(2.5f);
            }
            else if (hint.HintedTool is { } tool)
            {
                trail.Add(tool.Name);
                var goal = hint.HandGoal;
                game.Grab(tool, goal);
                game.Rub(goal, 2.2f);
                game.Release(1.5f);
            }
            else
            {
                trail.Add(hint.HintedButton!.Name);
                game.Tap(hint.HintedButton!);
                game.Host.StepSeconds(1.5f);
            }
        }
        return trail;
    }
}
