using System.Globalization;
using System.Numerics;
using SmileClinic.EndToEnd.Flow;
using static SmileClinic.EndToEnd.Level.ScriptedTreatment;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// One headless run of the executable, from the main menu, that treats all eight patients in
/// turn: each patient picked on the selection screen, its tools read from the running level
/// and worked the way each kind asks (the mini-games won with the pointer), every phase
/// counted complete (a free-play decoration phase counts nothing), the photo taken and the
/// next-patient button pressed back to the selection.
/// </summary>
public sealed class EveryPatientTreatedScriptTests : IDisposable
{
    private const int Seed = 17;
    private const string Select = "Canvas/SelectMenu/AnimationHolder";
    private const string GermPanel = "Canvas/MiniGames/MouthBacteriaPanel";
    private const string PotionPanel = "Canvas/MiniGames/MagicPotionPanel";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-all-eight-" + Guid.NewGuid().ToString("N")[..8]);

    public EveryPatientTreatedScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The tools that are more than held or placed over their targets, by name; any other tool is treated plainly.</summary>
    private static Dictionary<string, PatientsScriptedPlayTests.Step> ExtraSteps()
    {
        var steps = PatientsScriptedPlayTests.Treatments.Values
            .SelectMany(phases => phases.SelectMany(p => p))
            .GroupBy(s => s.Tool)
            .ToDictionary(g => g.Key, g => g.First().Step);
        steps["Item20"] = MiniGameScriptedPlayTests.Numb;
        steps["Pliers"] = MiniGameScriptedPlayTests.PullAndReplace;
        steps["Plasters"] = (g, p) => TreatThroughPopup(g, "Plasters", "PlastersPopup", "Plain/PlasterPlain", p);
        steps["Filling"] = (g, _) => MiniGameScriptedPlayTests.Fill(g);
        steps["XRay"] = (g, _) => MiniGameScriptedPlayTests.PieceTogether(g);
        steps["Needle"] = (g, _) => MiniGameScriptedPlayTests.Stitch(g);
        steps["ThroatLight"] = SquashTheGerms;
        steps["MagicPotion"] = BrewAndGiveThePotion;
        return steps;
    }

    [Fact]
    public void One_run_treats_all_eight_patients_in_turn_to_the_next_patient_button()
    {
        var steps = ExtraSteps();
        using var game = ScriptedGame.StartHeadless(Path.Combine(_dir, "data"), Seed);
        game.Ok("expect-scene MainScene 10");
        game.Ok("wait 1.2");
        game.Ok("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");

        var treated = new List<string>();
        for (var patient = 0; patient < 8; patient++)
        {
            PickOnTheSelectionScreen(game, patient);
            var (tools, quests) = Plan(game);
            Assert.Equal("CameraButton", tools[^1]);
            Assert.Equal(tools.Length - 1, quests.Sum());

            game.Ok("tapobj Canvas/OpenMouthButton");
            game.Ok("wait 4.5");
            var next = 0;
            var counted = new int[quests.Length];
            for (var phase = 0; phase < quests.Length; phase++)
            {
                Assert.Equal(phase, game.Get<int>(LevelObject, "LevelManager", "currentPhase"));
                var decorating = 0;
                for (var k = 0; k < quests[phase]; k++)
                {
                    var tool = tools[next++];
                    if (Decorates(game, tool)) decorating++;
                    else if (steps.TryGetValue(tool, out var step)) step(game, phase);
                    else Treat(game, tool, phase);
                }
                // A phase of decoration only is free play: nothing counts and the photo ends it.
                counted[phase] = decorating == quests[phase] ? 0 : quests[phase];
                Assert.True(Completed(game, phase) == counted[phase], $"patient {patient}, phase {phase + 1}: {Completed(game, phase)} of {counted[phase]} quests after all its tools");
                if (counted[phase] > 0)
                    Assert.True(game.Get<bool>(Stars, "ParticleSystem", "IsPlaying"), $"patient {patient}, phase {phase + 1} finished without the success stars");
                game.Ok("wait 1.2");
                if (phase == quests.Length - 1) break;
                game.Ok($"tapobj {NextPhase}");
                game.Ok("wait 1");
            }

            game.Ok($"tapobj {Row}CameraButton/Icon");
            var dump = Path.Combine(_dir, $"patient{patient}.json");
            game.Ok($"dump {dump}");
            var (dumpQuests, dumpCompleted) = LevelCounts(dump);
            Assert.Equal(quests, dumpQuests);
            Assert.Equal(counted, dumpCompleted);
            Assert.Equal(patient, TreeDump.Read(dump).Static("GlobalVariables", "selectedCharacterIndex").GetInt32());
            treated.Add(string.Join(" ", tools));

            game.Ok("tapobj Canvas/NextPatientButton");
            game.Ok("expect-scene CharacterSelect 3");
        }
        Assert.Equal(8, treated.Distinct().Count());
        game.Ok("quit");
        Assert.True(game.WaitForExit(10000), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>A decoration tool (colours, stickers) gives up its treatment and never counts; the live tree says which.</summary>
    private static bool Decorates(ScriptedGame game, string tool) =>
        !game.Ask($"get {Row}{tool} StickerTool isStickerTool").StartsWith("error: ", StringComparison.Ordinal);

    /// <summary>
    /// Scrolls the selection to the patient with the arrows, as far as the scroller says it is
    /// off, and taps its card.
    /// </summary>
    private static void PickOnTheSelectionScreen(ScriptedGame game, int patient)
    {
        game.Ok("expect-scene CharacterSelect 6");
        game.Ok("wait 1.5");
        // Back from a treatment the selection may be covered by a full-screen advertisement: it is closed as a player would.
        if (game.Ask("get AdDisplay AdDisplay Showing") != "null")
        {
            game.Ok("wait 5");
            game.Ok("tapobj AdDisplay/FullScreen/Close");
            game.Ok("wait 0.3");
            Assert.Equal("null", game.Ask("get AdDisplay AdDisplay Showing"));
        }
        for (var tries = 0; tries < 16; tries++)
        {
            var current = game.Get<int>($"{Select}/Window/Content", "ScrollRectSnapController", "currentCharacter");
            if (current == patient) break;
            game.Ok($"tapobj {Select}/{(current < patient ? "Forward" : "Backward")}");
            game.Ok("wait 0.8");
        }
        Assert.Equal(patient, game.Get<int>($"{Select}/Window/Content", "ScrollRectSnapController", "currentCharacter"));
        game.Ok($"tapobj {Select}/Window/Content/Patient{patient}/Card");
        game.Ok("expect-scene Level 5");
        game.Ok("wait 1.2");
    }

    /// <summary>
    /// The throat light opens the germ game. The light spot is taken by its rim (a tap on its
    /// middle would reach a germ it shines on) and left on the sore spot, which the swab then
    /// treats; then it is left on a germ and the lit germ tapped, until the game has its germs.
    /// The germs and the light are found in a dump of the live tree.
    /// </summary>
    private static void SquashTheGerms(ScriptedGame game, int phase)
    {
        var before = Completed(game, phase);
        MiniGameScriptedPlayTests.OpenPanel(game, "ThroatLight", "MouthBacteriaPanel");
        game.Ok("wait 0.3");
        var light = GermPanel + "/AnimationHolder/SubToolSet/SubTools/BlacknessHolder";
        var needed = game.Get<float>(GermPanel, "MouthBacteriaItemGameManager", "pointsForLevelComplete");
        var swab = GermPanel + "/AnimationHolder/SubToolSet/SubTools/Swab";
        var soreSpot = GermPanel + "/AnimationHolder/SoreSpot";
        var dumpFile = Path.Combine(Path.GetTempPath(), "smile-germs-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        void ShineOn(string spot)
        {
            game.Ok($"dump {dumpFile}");
            var from = TreeDump.Read(dumpFile).CanvasPoint(light) + new Vector2(0, 75);
            game.Ok(string.Create(CultureInfo.InvariantCulture, $"press {from.X} {from.Y}"));
            game.Ok($"moveobj {spot} 0.5");
            game.Ok("wait 0.5");
            game.Ok("release");
        }
        try
        {
            ShineOn(soreSpot);
            var targets = Targets(game, swab, "HoldItemOverItem");
            game.Ok($"pressobj {swab}");
            game.Ok($"moveobj {targets[0]} 0.3");
            StepUntil(game, () => Done(game, swab).All(d => d), "wait 0.25", 3f, "the swab did not treat the lit sore spot");
            game.Ok("release");
            game.Ok("wait 0.5");
            Assert.False(Done(game, Row + "ThroatLight").All(d => d), "the throat light finished before its germs were squashed");

            for (var squashed = 0; squashed < needed; squashed++)
            {
                game.Ok($"dump {dumpFile}");
                var germ = TreeDump.Read(dumpFile).LiveChildrenTagged(game.Get<string>(GermPanel, "MouthBacteriaItemGameManager", "rootObjectsForBacterias"), "Bacteria")
                    .First(g => !game.Get<bool>(g, "Bacteria", "alreadySquashed"));
                ShineOn(germ);
                Assert.True(game.Get<bool>(germ, "Bacteria", "visible"), $"{germ} is not under the light after the light was dragged onto it");
                game.Ok($"tapobj {germ}");
                game.Ok("wait 0.3");
                Assert.True(game.Get<bool>(germ, "Bacteria", "alreadySquashed"), $"{germ} was tapped under the light but not squashed");
            }
        }
        finally
        {
            File.Delete(dumpFile);
        }
        game.Ok("wait 0.5");
        Assert.Equal("0", game.Get<string>(GermPanel + "/AnimationHolder/Hud/Counter/Number", "Text", "Value"));
        Assert.True(Done(game, Row + "ThroatLight").All(d => d), "the germ game is won but the throat light is not finished");
        Assert.Equal(before + 1, Completed(game, phase));
        MiniGameScriptedPlayTests.ClosePanel(game, "MouthBacteriaPanel");
    }

    /// <summary>
    /// The locked potion tool opens the potion game without moving; the mission's bottles are
    /// carried to the cauldron one by one; the earned potion is then placed on the patient.
    /// </summary>
    private static void BrewAndGiveThePotion(ScriptedGame game, int phase)
    {
        var before = Completed(game, phase);
        game.Ok($"tapobj {Row}MagicPotion");
        game.Ok("wait 0.8");
        Assert.True(game.Get<bool>(PotionPanel, "Menu", "IsOpen"), "the locked potion tool did not open the potion game");
        Assert.False(game.Get<bool>(Row + "MagicPotion", "ItemDragScript", "isHoldingItem"), "the locked potion tool was picked up");

        var pictures = game.Get<string[]>(PotionPanel, "MagicPotionManager", "missionItems");
        var bottles = game.Get<string[]>(PotionPanel, "MagicPotionManager", "potionObjects");
        var blender = game.Get<string>(PotionPanel, "MagicPotionManager", "blender");
        foreach (var picture in pictures)
        {
            var bottle = bottles[game.Get<int>(picture, "PotionScript", "potionIndex")];
            game.Ok($"pressobj {bottle}");
            game.Ok($"moveobj {blender} 0.5");
            StepUntil(game, () => game.Get<bool>(bottle, "PotionScript", "pouring"), "wait 0.1", 1f, $"{bottle} did not reach the cauldron");
            game.Ok("release");
            StepUntil(game, () => !game.Get<bool>(bottle, "PotionScript", "pouring"), "wait 0.25", 4f, $"{bottle} never finished pouring");
            game.Ok("wait 0.6");
            Assert.True(game.Get<bool>(picture, "PotionScript", "potionUsed"), $"{bottle} was poured but {picture} is not ticked off");
        }
        game.Ok("wait 0.3");
        Assert.True(game.Get<bool>(PotionPanel, "MagicPotionManager", "gameFinished"));
        Assert.True(game.Get<bool>(Row + "MagicPotion", "ClickItem", "miniGameCompleted"), "the potion game is won but the tool is still locked");
        Assert.Equal(before, Completed(game, phase));
        game.Ok($"tapobj {PotionPanel}/AnimationHolder/Close");
        game.Ok("wait 1");
        Assert.False(game.Get<bool>(PotionPanel, "Menu", "IsOpen"));

        Treat(game, "MagicPotion", phase);
    }
}
