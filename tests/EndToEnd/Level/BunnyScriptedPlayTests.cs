using SmileClinic.EndToEnd.Support;
using static SmileClinic.EndToEnd.Level.ScriptedTreatment;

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
        ReachPatient(game, 0);
        AssertThePlanIsTheGames(game);

        game.Ok("tapobj Canvas/OpenMouthButton");
        game.Ok("wait 4.5");

        var quests = game.Get<int[]>(LevelObject, "LevelManager", "phaseQuests");
        for (var phase = 0; phase < BunnyPhases.Length; phase++)
        {
            Assert.Equal(phase, game.Get<int>(LevelObject, "LevelManager", "currentPhase"));
            foreach (var tool in BunnyPhases[phase]) Treat(game, tool, phase);

            var completed = game.Get<int[]>(LevelObject, "LevelManager", "phaseQuestsCompleted");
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

    /// <summary>The plan above must be the tools the running level set out for the bunny, in order.</summary>
    private static void AssertThePlanIsTheGames(ScriptedGame game)
    {
        var allItems = game.Get<string?[]>(LevelObject, "LevelManager", "allItems");
        var indices = game.Get<int[]>(LevelObject, "LevelManager", "thisCharacterItemsIndices");
        var tools = indices.Select(i => allItems[i]?.Split('/')[^1]).ToArray();
        Assert.Equal(BunnyPhases.SelectMany(p => p).Append("CameraButton").ToArray(), tools);
        Assert.Equal(BunnyPhases.Select(p => p.Length).ToArray(), game.Get<int[]>(LevelObject, "LevelManager", "phaseQuests"));
    }
}
