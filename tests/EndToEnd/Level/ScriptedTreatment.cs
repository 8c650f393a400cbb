using System.Globalization;
using System.Text.Json;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// Treating a patient through the script interface: the level's paths, working each kind of
/// tool the way its settings ask, and reading the phase counts back from a tree dump.
/// </summary>
public static class ScriptedTreatment
{
    public const string LevelObject = "Canvas/Level";
    public const string Row = "Canvas/Level/ItemsHolder/ItemsRow/";
    public const string Stars = "Canvas/SuccessParticles";
    public const string PopUps = "Canvas/PopUps/";
    public const string NextPhase = "Canvas/PhaseButtons/NextPhaseButton";

    /// <summary>How long the level's small clock shows after a wait.</summary>
    public const float LevelClockSeconds = 3.9f;

    /// <summary>From the main menu to patient <paramref name="patient"/>'s level: the forward arrow, then the card.</summary>
    public static void ReachPatient(ScriptedGame game, int patient)
    {
        const string select = "Canvas/SelectMenu/AnimationHolder";
        game.Ok("expect-scene MainScene 10");
        // Each scene arrives under the loading cover, which lets taps through once it has lifted (1 s).
        game.Ok("wait 1.2");
        game.Ok("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        game.Ok("expect-scene CharacterSelect 5");
        game.Ok("wait 1.2");
        for (var i = 0; i < patient; i++)
        {
            game.Ok($"tapobj {select}/Forward");
            game.Ok("wait 0.8");
        }
        game.Ok($"tapobj {select}/Window/Content/Patient{patient}/Card");
        game.Ok("expect-scene Level 5");
        game.Ok("wait 1.2");
    }

    /// <summary>The tool names the running level set out for the patient, in order, and the quests per phase.</summary>
    public static (string[] Tools, int[] Quests) Plan(ScriptedGame game)
    {
        var allItems = game.Get<string?[]>(LevelObject, "LevelManager", "allItems");
        var indices = game.Get<int[]>(LevelObject, "LevelManager", "thisCharacterItemsIndices");
        return (indices.Select(i => allItems[i]?.Split('/')[^1] ?? "?").ToArray(), game.Get<int[]>(LevelObject, "LevelManager", "phaseQuests"));
    }

    /// <summary>
    /// Works a hold-over-target tool over every target it chose, the way its settings ask: placing
    /// tools touch the target, rubbing tools rub, the others are held still; a tool with a wait is
    /// finished once the wait and the clock are over. Steps are short and checked, with a bound, so
    /// a tool that stops working fails here rather than hanging. The tool must count exactly once
    /// for its phase. Ends with the pointer released.
    /// </summary>
    public static void Treat(ScriptedGame game, string tool, int phase)
    {
        var path = Row + tool;
        var targets = Targets(game, path, "HoldItemOverItem");
        var placing = game.Get<bool>(path, "HoldItemOverItem", "justDragToAppropriatePlace");
        var rubbing = game.Get<bool>(path, "HoldItemOverItem", "rub");
        var waiting = game.Get<bool>(path, "HoldItemOverItem", "needsWaitTime");
        var seconds = game.Get<float>(path, "HoldItemOverItem", "progressTime") / game.Get<float>(path, "HoldItemOverItem", "itemsProgressSpeed");
        var countedBefore = Completed(game, phase);

        var held = false;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = i;
            if (Done(game, path)[target]) continue;
            if (!held) game.Ok($"pressobj {path}");
            held = true;
            game.Ok($"moveobj {targets[target]} 0.3");
            if (placing)
            {
                // Touching the target is the treatment; the tool then goes home.
                game.Ok("wait 0.2");
                game.Ok("release");
                held = false;
                game.Ok("wait 1.2");
                if (waiting) StepUntil(game, () => Done(game, path)[target], "wait 0.25", game.Get<float>(path, "HoldItemOverItem", "waitTime") + 1f, $"{tool}: target {target} not done after its wait");
            }
            else StepUntil(game, () => Done(game, path)[target], rubbing ? "rub 12 0.25" : "wait 0.1", seconds * 2f + 1f, $"{tool}: target {target} not treated");
        }
        if (held) game.Ok("release");
        Assert.True(Done(game, path).All(d => d), $"{tool}: not every target treated: [{string.Join(",", Done(game, path))}]");
        AssertCountedOnce(game, tool, phase, countedBefore, waiting ? LevelClockSeconds + 1f : 0f);
        // The tray comes back 0.7 s after a tool's last wait.
        if (waiting) game.Ok("wait 1");
    }

    /// <summary>A placing tool that opens a popup on its target: touched, then the option tapped; a wait of the option is waited out.</summary>
    public static void TreatThroughPopup(ScriptedGame game, string tool, string popup, string option, int phase, float optionWait = 0f)
    {
        var path = Row + tool;
        var targets = Targets(game, path, "HoldItemOverItem");
        var countedBefore = Completed(game, phase);
        game.Ok($"pressobj {path}");
        game.Ok($"moveobj {targets[^1]} 0.3");
        game.Ok("wait 0.2");
        game.Ok("release");
        game.Ok("wait 0.8");
        Choose(game, popup, option);
        // A variant with a wait keeps the tray switched off until the wait is over.
        if (optionWait > 0f) StepUntil(game, () => Done(game, path).All(d => d), "wait 0.25", optionWait + 1.5f, $"{tool}: not done after its variant's wait");
        Assert.True(Done(game, path).All(d => d), $"{tool}: the choice did not treat its target");
        AssertCountedOnce(game, tool, phase, countedBefore, 1f);
        if (optionWait > 0f) game.Ok("wait 1");
        AssertTheTrayMoves(game, $"the choice in {popup}");
    }

    /// <summary>A selector tool: a short tap opens its popup, the option is chosen, then the tool is placed on its target.</summary>
    public static void TreatWithSelector(ScriptedGame game, string tool, string popup, string option, int phase)
    {
        game.Ok($"tapobj {Row}{tool}");
        game.Ok("wait 0.8");
        var before = Completed(game, phase);
        Choose(game, popup, option);
        AssertTheTrayMoves(game, $"the choice in {popup}");
        // Choosing only loads the tool; it counts when it reaches its target.
        Assert.Equal(before, Completed(game, phase));
        Treat(game, tool, phase);
    }

    /// <summary>A tapping tool: dropped on its target, then tapped until it is done; counts once.</summary>
    public static void Pump(ScriptedGame game, string tool, int phase)
    {
        var path = Row + tool;
        var targets = Targets(game, path, "TapingItem");
        var taps = game.Get<int>(path, "TapingItem", "tapsNeeded");
        var countedBefore = Completed(game, phase);
        game.Ok($"pressobj {path}");
        game.Ok($"moveobj {targets[0]} 0.3");
        game.Ok("wait 0.2");
        game.Ok("release");
        game.Ok("wait 0.5");
        Assert.True(game.Get<bool>(path, "TapingItem", "readyForTapping"), $"{tool} did not sit down on {targets[0]}");
        for (var k = 0; k < taps; k++)
        {
            game.Ok($"tapobj {path}");
            game.Ok("wait 0.8");
        }
        Assert.True(game.Get<bool[]>(path, "TapingItem", "itemsDone").All(d => d), $"{tool}: not done after {taps} taps");
        AssertCountedOnce(game, tool, phase, countedBefore, 1f);
        game.Ok("wait 1");
    }

    /// <summary>Taps an option of an open popup; the popup must be gone after it.</summary>
    private static void Choose(ScriptedGame game, string popup, string option)
    {
        game.Ok($"tapobj {PopUps}{popup}/AnimationHolder/Body/{option}");
        game.Ok("wait 0.8");
        Assert.False(game.Get<bool>(PopUps + popup, "Menu", "IsOpen"), $"{popup} is still open after the choice");
    }

    /// <summary>Every tool of the patient's tray can be dragged.</summary>
    private static void AssertTheTrayMoves(ScriptedGame game, string after)
    {
        var allItems = game.Get<string?[]>(LevelObject, "LevelManager", "allItems");
        var indices = game.Get<int[]>(LevelObject, "LevelManager", "thisCharacterItemsIndices");
        foreach (var tool in indices.Select(i => allItems[i]).OfType<string>().Where(t => !t.EndsWith("CameraButton", StringComparison.Ordinal)))
        {
            var enabled = game.Get<bool>(tool, "ItemDragScript", "Enabled");
            Assert.True(enabled, $"after {after}, {tool} cannot be dragged");
        }
    }

    private static void AssertCountedOnce(ScriptedGame game, string tool, int phase, int before, float withinSeconds)
    {
        StepUntil(game, () => Completed(game, phase) != before, "wait 0.25", withinSeconds, $"{tool} finished but did not count for phase {phase + 1}");
        Assert.Equal(before + 1, Completed(game, phase));
    }

    /// <summary>
    /// The targets of the tool's latest choice, parallel to its done flags: a tool that chose
    /// twice (the pliers, re-aimed when the mouth opens) keeps its first picks at the head of
    /// the list, stale.
    /// </summary>
    public static string[] Targets(ScriptedGame game, string path, string component)
    {
        var targets = game.Get<string[]>(path, component, "targetItems");
        var done = game.Get<bool[]>(path, component, "itemsDone");
        Assert.True(done.Length > 0 && targets.Length >= done.Length, $"{path} chose no targets");
        return targets[^done.Length..];
    }

    /// <summary>
    /// The photo, then a tree dump whose phase counts must be <paramref name="quests"/> with
    /// <paramref name="completed"/> done (every quest, but for a free-play phase), then the
    /// next-patient button back to the selection and the end of the run.
    /// </summary>
    public static void PhotoDumpAndLeave(ScriptedGame game, string dumpFile, int[] quests, int[] completed)
    {
        game.Ok($"tapobj {Row}CameraButton/Icon");
        game.Ok($"dump {dumpFile}");
        var (dumpQuests, dumpCompleted) = LevelCounts(dumpFile);
        Assert.Equal(quests, dumpQuests);
        Assert.NotEmpty(dumpQuests);
        Assert.Equal(completed, dumpCompleted);

        game.Ok("tapobj Canvas/NextPatientButton");
        game.Ok("expect-scene CharacterSelect 3");
        game.Ok("quit");
        Assert.True(game.WaitForExit(10000), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
    }

    public static int Completed(ScriptedGame game, int phase) => game.Get<int[]>(LevelObject, "LevelManager", "phaseQuestsCompleted")[phase];

    public static void StepUntil(ScriptedGame game, Func<bool> condition, string step, float limitSeconds, string failure)
    {
        var stepSeconds = float.Parse(step.Split(' ')[^1], CultureInfo.InvariantCulture);
        for (var t = 0f; t < limitSeconds && !condition(); t += stepSeconds) game.Ok(step);
        if (!condition()) throw game.Failure($"{failure} within {limitSeconds} s of '{step}'");
    }

    public static bool[] Done(ScriptedGame game, string path) => game.Get<bool[]>(path, "HoldItemOverItem", "itemsDone");

    /// <summary>The LevelManager's phase counts from a tree dump.</summary>
    public static (int[] Quests, int[] Completed) LevelCounts(string dumpFile)
    {
        Assert.True(File.Exists(dumpFile), $"no dump at {dumpFile}");
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal("Level", doc.RootElement.GetProperty("scene").GetString());
        var managers = doc.RootElement.GetProperty("roots").EnumerateArray().SelectMany(Components)
            .Where(c => c.GetProperty("type").GetString() == "LevelManager").ToList();
        Assert.Single(managers);
        var fields = managers[0].GetProperty("fields");
        return (Ints(fields.GetProperty("phaseQuests")), Ints(fields.GetProperty("phaseQuestsCompleted")));
    }

    private static IEnumerable<JsonElement> Components(JsonElement node) =>
        node.GetProperty("components").EnumerateArray()
            .Concat(node.GetProperty("children").EnumerateArray().SelectMany(Components));

    private static int[] Ints(JsonElement array) => array.EnumerateArray().Select(e => e.GetInt32()).ToArray();
}
