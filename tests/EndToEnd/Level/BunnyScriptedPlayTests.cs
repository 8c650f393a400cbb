using System.Text.Json;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// Patient 1 (the bunny) treated through the executable's script interface, headless, from
/// the main menu to the next-patient button: the targets are read from the running game,
/// each tool is worked the way its settings ask, and the final tree dump must show every
/// phase's quests completed.
/// </summary>
public sealed class BunnyScriptedPlayTests : IDisposable
{
    private const int Seed = 7;
    private const string Level = "Canvas/Level";
    private const string Row = "Canvas/Level/ItemsHolder/ItemsRow/";
    private const string Stars = "Canvas/SuccessParticles";

    /// <summary>How long the level's small clock shows after a wait.</summary>
    private const float LevelClockSeconds = 3.9f;

    /// <summary>The bunny's phases as Levels.xml gives them, with the photo at the end.</summary>
    private static readonly string[][] BunnyPhases = { new[] { "Brush", "WaterSpray" }, new[] { "Suction", "Mirror" }, new[] { "Polish" } };

    public static string ExampleScript => Path.Combine(GameProcess.RepoRoot, "tests", "EndToEnd", "Level", "bunny-seed7.script");

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-bunny-" + Guid.NewGuid().ToString("N")[..8]);

    public BunnyScriptedPlayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_bunny_is_treated_over_stdin_from_the_main_menu_to_the_next_patient()
    {
        using var game = ScriptedGame.StartHeadless(Path.Combine(_dir, "data"), Seed);
        ReachTheBunny(game);
        AssertThePlanIsTheGames(game);

        game.Ok("tapobj Canvas/OpenMouthButton");
        game.Ok("wait 4.5");

        var quests = game.Get<int[]>(Level, "LevelManager", "phaseQuests");
        for (var phase = 0; phase < BunnyPhases.Length; phase++)
        {
            Assert.Equal(phase, game.Get<int>(Level, "LevelManager", "currentPhase"));
            foreach (var tool in BunnyPhases[phase]) Treat(game, tool, phase);

            var completed = game.Get<int[]>(Level, "LevelManager", "phaseQuestsCompleted");
            Assert.True(completed[phase] == quests[phase], $"phase {phase + 1}: {completed[phase]} of {quests[phase]} quests after all its tools");
            // The stars of the phase before have died out long since (their life is 5 s), so these are this phase's.
            Assert.True(game.Get<bool>(Stars, "ParticleSystem", "IsPlaying"), $"phase {phase + 1} finished without the success stars");
            game.Ok("wait 1.2");

            if (phase == BunnyPhases.Length - 1) break;
            game.Ok("tapobj Canvas/PhaseButtons/NextPhaseButton");
            game.Ok("wait 1");
        }
        Assert.Equal("error: no active object 'Canvas/PhaseButtons/NextPhaseButton'", game.Error("tapobj Canvas/PhaseButtons/NextPhaseButton"));

        // The photo shows the next-patient button; before it the button is not there to press.
        Assert.Equal("error: no active object 'Canvas/NextPatientButton'", game.Error("tapobj Canvas/NextPatientButton"));
        game.Ok($"tapobj {Row}CameraButton/Icon");

        var dump = Path.Combine(_dir, "end.json");
        game.Ok($"dump {dump}");
        var (dumpQuests, dumpCompleted) = LevelCounts(dump);
        Assert.Equal(quests, dumpQuests);
        Assert.NotEmpty(dumpQuests);
        Assert.Equal(dumpQuests, dumpCompleted);

        game.Ok("tapobj Canvas/NextPatientButton");
        game.Ok("expect-scene CharacterSelect 3");
        game.Ok("quit");
        Assert.True(game.WaitForExit(10000), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>The committed example plays the same treatment as a static file; it relies on the seed's choice of targets.</summary>
    [Fact]
    public void The_example_script_plays_the_bunny_with_its_seed()
    {
        using var game = GameProcess.Start(
            new[] { "--headless", "--script", ExampleScript, "--seed", Seed.ToString(), "--data-dir", Path.Combine(_dir, "data") },
            workingDirectory: _dir);
        var answers = game.Output.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.WaitForExit(30000), "the example script did not end");
        var firstError = answers.FirstOrDefault(a => a.StartsWith("error: ", StringComparison.Ordinal));
        Assert.True(game.ExitCode == 0 && firstError is null,
            $"exit {game.ExitCode}, {firstError ?? "no error answer"} (if the seed's targets changed, update {ExampleScript})\n{game.StandardError}");

        var (quests, completed) = LevelCounts(Path.Combine(_dir, "bunny-end.json"));
        Assert.NotEmpty(quests);
        Assert.Equal(quests, completed);
    }

    private static void ReachTheBunny(ScriptedGame game)
    {
        game.Ok("expect-scene MainScene 10");
        // Each scene arrives under the loading cover, which lets taps through once it has lifted (1 s).
        game.Ok("wait 1.2");
        game.Ok("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        game.Ok("expect-scene CharacterSelect 5");
        game.Ok("wait 1.2");
        game.Ok("tapobj Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card");
        game.Ok("expect-scene Level 5");
        game.Ok("wait 1.2");
    }

    /// <summary>The plan above must be the tools the running level set out for the bunny, in order.</summary>
    private static void AssertThePlanIsTheGames(ScriptedGame game)
    {
        var allItems = game.Get<string?[]>(Level, "LevelManager", "allItems");
        var indices = game.Get<int[]>(Level, "LevelManager", "thisCharacterItemsIndices");
        var tools = indices.Select(i => allItems[i]?.Split('/')[^1]).ToArray();
        Assert.Equal(BunnyPhases.SelectMany(p => p).Append("CameraButton").ToArray(), tools);
        Assert.Equal(BunnyPhases.Select(p => p.Length).ToArray(), game.Get<int[]>(Level, "LevelManager", "phaseQuests"));
    }

    /// <summary>
    /// Works one tool over every target it chose, the way its settings ask: placing tools touch
    /// the target, rubbing tools rub, the others are held still; a tool with a wait is finished
    /// once the wait and the clock are over. Steps are short and checked, with a bound, so a tool
    /// that stops working fails here rather than hanging. The tool must count exactly once for
    /// its phase. Ends with the pointer released.
    /// </summary>
    private static void Treat(ScriptedGame game, string tool, int phase)
    {
        var path = Row + tool;
        var targets = game.Get<string[]>(path, "HoldItemOverItem", "targetItems");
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

    private static int Completed(ScriptedGame game, int phase) => game.Get<int[]>(Level, "LevelManager", "phaseQuestsCompleted")[phase];

    private static void StepUntil(ScriptedGame game, Func<bool> condition, string step, float limitSeconds, string failure)
    {
        var stepSeconds = float.Parse(step.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture);
        for (var t = 0f; t < limitSeconds && !condition(); t += stepSeconds) game.Ok(step);
        if (!condition()) throw game.Failure($"{failure} within {limitSeconds} s of '{step}'");
    }

    private static bool[] Done(ScriptedGame game, string path) => game.Get<bool[]>(path, "HoldItemOverItem", "itemsDone");

    /// <summary>The LevelManager's phase counts from a tree dump.</summary>
    private static (int[] Quests, int[] Completed) LevelCounts(string dumpFile)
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
