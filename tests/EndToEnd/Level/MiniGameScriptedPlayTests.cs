/*
 * Plays three patients in a headless game process, sending one text command at a time and
 * asserting on fields read back from the running level. The theory splits a plan string into
 * phases, hands each tool to a helper here or in ScriptedTreatment, and checks the phase's
 * completed count before moving on. Each helper expects the mouth to be open and the pointer up,
 * and leaves the pointer up when it returns. A mini-game helper calls OpenPanel first, plays with
 * the pointer, checks the win and the tool's done flags, then calls ClosePanel.
 */
using static SmileClinic.EndToEnd.Level.ScriptedTreatment;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// The bear, the dog and the hippo treated through the executable's script interface, headless,
/// from the main menu to the next-patient button, each mini-game opened by its tool and won
/// with the pointer. The final tree dump must show every phase's quests completed.
/// </summary>
public sealed class MiniGameScriptedPlayTests : IDisposable
{
    private const int Seed = 11;
    private const string Panels = "Canvas/MiniGames/";

    /// <summary>
    /// xUnit builds a new instance for each theory row, so each patient gets its own folder, and
    /// the Guid part keeps parallel runs apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-minigames-" + Guid.NewGuid().ToString("N")[..8]);

    public MiniGameScriptedPlayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each patient's phases: tool names, the mini-game tools marked by a leading '*', the popup
    /// tools by '+', and the tools of a free-play phase, which nothing counts, by '~'.
    /// </summary>
    public static TheoryData<int, string> Patients => new()
    {
        { 1, "Item20 +Pliers | Drill *Filling | ~ColorBrush ~StickerSheet" },
        { 3, "*XRay | Bandage | +Plasters" },
        { 5, "Sponge Cream | *Needle | +Plasters" },
    };

    [Theory]
    [MemberData(nameof(Patients))]
    public void The_patient_is_treated_over_stdin_with_its_mini_game_won(int patient, string plan)
    {
        // The using ends the game when this method returns, before xUnit calls Dispose to delete
        // the folder that holds its data directory.
        using var game = ScriptedGame.StartHeadless(Path.Combine(_dir, "data"), Seed);
        ReachPatient(game, patient);
        game.Ok("tapobj Canvas/OpenMouthButton");
        game.Ok("wait 4.5");

        // Patient 1 becomes three arrays of two tools. The markers stay on the names, because the
        // switch below selects on them.
        var phases = plan.Split(" | ").Select(p => p.Split(' ')).ToArray();
        var quests = game.Get<int[]>(LevelObject, "LevelManager", "phaseQuests");
        // A free-play phase still has its tools listed in phaseQuests, so the plan's length must
        // match there too.
        Assert.Equal(phases.Select(p => p.Length).ToArray(), quests);
        // A phase expects zero only when all its tools carry '~'. Patient 1 has quests 2, 2, 2 and
        // counted 2, 2, 0.
        var counted = phases.Select((p, i) => p.All(t => t.StartsWith('~')) ? 0 : quests[i]).ToArray();
        for (var phase = 0; phase < phases.Length; phase++)
        {
            // Phases are zero-based here and in currentPhase; only the failure message below adds
            // one.
            Assert.Equal(phase, game.Get<int>(LevelObject, "LevelManager", "currentPhase"));
            foreach (var tool in phases[phase])
            {
                switch (tool)
                {
                    case "Item20": Numb(game, phase); break;
                    case "+Pliers": PullAndReplace(game, phase); break;
                    case "+Plasters": TreatThroughPopup(game, "Plasters", "PlastersPopup", "Plain/PlasterPlain", phase); break;
                    case "*Filling": Fill(game); break;
                    case "*XRay": PieceTogether(game); break;
                    case "*Needle": Stitch(game); break;
                    // Without this case the tool would fall to Treat, which demands that the
                    // phase's count rise by one.
                    case ['~', ..]: break;
                    default: Treat(game, tool, phase); break;
                }
            }
            var completed = game.Get<int[]>(LevelObject, "LevelManager", "phaseQuestsCompleted");
            Assert.True(completed[phase] == counted[phase], $"phase {phase + 1}: {completed[phase]} of {counted[phase]} quests after all its tools");
            game.Ok("wait 1.2");
            // The last phase has its wait but no tap on the next-phase button; the photo comes
            // next.
            if (phase == phases.Length - 1) break;
            game.Ok("tapobj Canvas/PhaseButtons/NextPhaseButton");
            game.Ok("wait 1");
        }

        PhotoDumpAndLeave(game, Path.Combine(_dir, "end.json"), quests, counted);
    }

    /// <summary>The numbing gel counts once it has touched both rotten teeth (the pliers aim at them since the mouth opened).</summary>
    internal static void Numb(ScriptedGame game, int phase)
    {
        var before = Completed(game, phase);
        var teeth = Targets(game, Row + "Pliers", "HoldItemOverItem");
        // One press carries the gel over both teeth; it is released only after the loop.
        game.Ok($"pressobj {Row}Item20");
        foreach (var tooth in teeth)
        {
            game.Ok($"moveobj {tooth} 0.3");
            game.Ok("wait 0.3");
        }
        game.Ok("release");
        game.Ok("wait 1.2");
        Assert.Equal(before + 1, Completed(game, phase));
    }

    /// <summary>The pliers pull each rotten tooth; the popup that opens for it takes the star tooth.</summary>
    internal static void PullAndReplace(ScriptedGame game, int phase)
    {
        var before = Completed(game, phase);
        // The targets are read once, before the first pull, so the loop does not depend on how the
        // list looks afterwards.
        foreach (var tooth in Targets(game, Row + "Pliers", "HoldItemOverItem"))
        {
            game.Ok($"pressobj {Row}Pliers");
            game.Ok($"moveobj {tooth} 0.3");
            game.Ok("wait 0.2");
            game.Ok("release");
            game.Ok("wait 0.8");
            // Single throws unless exactly one of the two popups is open, so the test need not
            // know which popup belongs to which tooth.
            var popup = new[] { "Tooth1Select", "Tooth2Select" }.Single(p => game.Get<bool>(PopUps + p, "Menu", "IsOpen"));
            game.Ok($"tapobj {PopUps}{popup}/AnimationHolder/Body/Star");
            game.Ok("wait 0.8");
        }
        // All the pulls together make one quest, so the count is checked after the loop and not
        // per tooth.
        Assert.Equal(before + 1, Completed(game, phase));
    }

    /// <summary>Carries a mini-game tool onto its target and lets go; its panel must be open.</summary>
    internal static void OpenPanel(ScriptedGame game, string tool, string panel)
    {
        game.Ok($"pressobj {Row}{tool}");
        // Only the first target is used. Targets has already failed the test if the tool chose
        // none, so the index is valid.
        game.Ok($"moveobj {Targets(game, Row + tool, "HoldItemOverItem")[0]} 0.4");
        game.Ok("wait 0.3");
        game.Ok("release");
        game.Ok("wait 0.8");
        Assert.True(game.Get<bool>(Panels + panel, "Menu", "IsOpen"), $"{tool} did not open {panel}");
    }

    /// <summary>
    /// Taps Close and waits a second before reading IsOpen, so that the next tool is not pressed
    /// while the panel is still up.
    /// </summary>
    internal static void ClosePanel(ScriptedGame game, string panel)
    {
        game.Ok($"tapobj {Panels}{panel}/AnimationHolder/Close");
        game.Ok("wait 1");
        Assert.False(game.Get<bool>(Panels + panel, "Menu", "IsOpen"));
    }

    /// <summary>
    /// Wins the filling game in one stroke: the pointer goes down once and visits Star1 to Star6 in
    /// order.
    /// </summary>
    internal static void Fill(ScriptedGame game)
    {
        const string panel = "FillingPanel";
        const string stars = Panels + panel + "/AnimationHolder/Game/";
        OpenPanel(game, "Filling", panel);
        // Pressed well to the left, so the glide to the first star crosses no other.
        game.Ok("press -250 -300");
        for (var n = 1; n <= 6; n++) game.Ok($"moveobj {stars}Star{n} 0.3");
        // Read while the pointer is still down, so the win has to come from the tracing and not
        // from the release.
        Assert.True(game.Get<bool>(stars + "Tracer", "ToothFillingGame", "gameWon"), "the six stars were traced but the filling game is not won");
        game.Ok("release");
        game.Ok("wait 3.5");
        // All would also pass on an empty array, but Targets, called in OpenPanel, has already
        // required at least one done flag.
        Assert.True(Done(game, Row + "Filling").All(d => d));
        ClosePanel(game, panel);
    }

    /// <summary>
    /// Drags each piece to the slot of the same number with its own press and release, checking
    /// boneMatched each time so that a failure names the piece.
    /// </summary>
    internal static void PieceTogether(ScriptedGame game)
    {
        const string panel = "BonePuzzlePanel";
        const string puzzle = Panels + panel + "/AnimationHolder/Puzzle/";
        OpenPanel(game, "XRay", panel);
        for (var n = 1; n <= 4; n++)
        {
            game.Ok($"pressobj {puzzle}Piece{n}");
            game.Ok($"moveobj {puzzle}Slot{n} 0.4");
            game.Ok("wait 0.3");
            game.Ok("release");
            game.Ok("wait 0.3");
            Assert.True(game.Get<bool>(puzzle + "Piece" + n, "BonePartScript", "boneMatched"), $"Piece{n} did not snap into Slot{n}");
        }
        game.Ok("wait 1.5");
        Assert.True(Done(game, Row + "XRay").All(d => d));
        ClosePanel(game, panel);
    }

    /// <summary>
    /// Patches the three threads in one hold, touching two colliders on each. For t = 2 the pointer
    /// goes to Thread2/Collider21, then Thread2/Collider22.
    /// </summary>
    internal static void Stitch(ScriptedGame game)
    {
        const string panel = "NeedlePanel";
        const string wound = Panels + panel + "/AnimationHolder/WoundTurn/";
        OpenPanel(game, "Needle", panel);
        game.Ok("press 0 -250");
        game.Ok("wait 0.3");
        for (var t = 1; t <= 3; t++)
        {
            game.Ok($"moveobj {wound}Thread{t}/Collider{t}1 0.4");
            game.Ok("wait 0.4");
            game.Ok($"moveobj {wound}Thread{t}/Collider{t}2 0.4");
            game.Ok("wait 0.4");
        }
        Assert.Equal(3, game.Get<int>(Panels + panel, "NeedleControls", "threadsPatched"));
        game.Ok("release");
        game.Ok("wait 2.5");
        Assert.True(Done(game, Row + "Needle").All(d => d));
        ClosePanel(game, panel);
    }
}
