using System.Text.Json;

namespace SmileClinic.EndToEnd.Level;

/// <summary>The scripted-play steps that treat a patient through the executable, shared by the patients' runs.</summary>
public static class ScriptedTreatment
{
    public const string LevelPath = "Canvas/Level";
    public const string Row = "Canvas/Level/ItemsHolder/ItemsRow/";
    public const string Stars = "Canvas/SuccessParticles";

    /// <summary>How long the level's small clock shows after a wait.</summary>
    public const float LevelClockSeconds = 3.9f;

    /// <summary>From the main menu to the level of patient <paramref name="patient"/>, tapping forward on the selection screen.</summary>
    public static void ReachPatient(ScriptedGame game, int patient)
    {
        game.Ok("expect-scene MainScene 10");
        // Each scene arrives under the loading cover, which lets taps through once it has lifted (1 s).
        game.Ok("wait 1.2");
        game.Ok("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        game.Ok("expect-scene CharacterSelect 5");
        game.Ok(patient == 0 ? "wait 1.2" : "wait 1.5");
        for (var i = 0; i < patient; i++)
        {
            game.Ok("tapobj Canvas/SelectMenu/AnimationHolder/Forward");
            game.Ok("wait 0.8");
        }
        game.Ok($"tapobj Canvas/SelectMenu/AnimationHolder/Window/Content/Patient{patient}/Card");
        game.Ok("expect-scene Level 5");
        game.Ok("wait 1.2");
    }

    /// <summary>
    /// Works one tool over every target of its latest choice, the way its settings ask: placing
    /// tools touch the target, rubbing tools rub, the others are held still; a tool with a wait
    /// is finished once the wait and the clock are over. Steps are short and checked, with a
    /// bound, so a tool that stops working fails here rather than hanging. The tool must count
    /// exactly once for its phase. Ends with the pointer released.
    /// </summary>
    public static void Treat(ScriptedGame game, string tool, int phase)
    {
        var path = Row + tool;
        var targets = LiveTargets(game, path);
        Assert.True(targets.Length > 0, $"{tool} chose no targets");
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

        StepUntil(game, () => Completed(game, phase) != countedBefore, "wait 0.25", waiting ? LevelClockSeconds + 1f : 0f, $"{tool} finished but did not count for phase {phase + 1}");
        Assert.Equal(countedBefore + 1, Completed(game, phase));
    }

    /// <summary>
    /// The targets of the tool's latest choice: a tool that chose twice (the pliers, re-aimed when
    /// the mouth opens) keeps its first picks at the head of the list, and only the rest count.
    /// </summary>
    public static string[] LiveTargets(ScriptedGame game, string path)
    {
        var targets = game.Get<string[]>(path, "HoldItemOverItem", "targetItems");
        return targets[^Done(game, path).Length..];
    }

    public static int Completed(ScriptedGame game, int phase) => game.Get<int[]>(LevelPath, "LevelManager", "phaseQuestsCompleted")[phase];

    public static void StepUntil(ScriptedGame game, Func<bool> condition, string step, float limitSeconds, string failure)
    {
        var stepSeconds = float.Parse(step.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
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
