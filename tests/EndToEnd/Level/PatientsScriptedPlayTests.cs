using static SmileClinic.EndToEnd.Level.ScriptedTreatment;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// The cat, the girl and the boy treated through the executable's script interface, headless,
/// from the main menu to the next-patient button: popups chosen by tapping their options, the
/// blood-pressure cuff pumped, the clothes put on last; the final tree dump must show every
/// phase's quests completed.
/// </summary>
public sealed class PatientsScriptedPlayTests : IDisposable
{
    private const int Seed = 11;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-patients-play-" + Guid.NewGuid().ToString("N")[..8]);

    public PatientsScriptedPlayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>One step of a treatment: how a tool of the plan is worked.</summary>
    internal delegate void Step(ScriptedGame game, int phase);

    private static Step Hold(string tool) => (g, p) => Treat(g, tool, p);

    private static (string Tool, Step Step) Tool(string tool) => (tool, Hold(tool));

    internal static readonly Dictionary<int, (string Tool, Step Step)[][]> Treatments = new()
    {
        // The cat: the mirror, the braces (a tap opens their colours), the polish.
        [2] = new[]
        {
            new[] { Tool("Mirror") },
            new[] { ("Braces", (Step)((g, p) => TreatWithSelector(g, "Braces", "BracesPopup", "Violet/Braces", p))) },
            new[] { Tool("Polish") },
        },
        // The girl: thermometer (its popup), stethoscope / blood pressure (pumped), syrup / blanket, clothes.
        [6] = new[]
        {
            new[] { ("Thermometer", (Step)((g, p) => TreatThroughPopup(g, "Thermometer", "ThermometersPopup", "Glass/Thermomether", p))), Tool("Stethoscope") },
            new[] { ("BloodPressure", (Step)((g, p) => Pump(g, "BloodPressure", p))), Tool("Syrup") },
            new[] { Tool("Blanket"), Tool("GirlClothes") },
        },
        // The boy: the ice hammer (a hammer with a wait), the dryer / gas mask, scissors / clothes.
        [7] = new[]
        {
            new[] { ("IceHammer", (Step)((g, p) => TreatThroughPopup(g, "IceHammer", "HammerPopup", "Star/HammerStar", p, optionWait: 1f))), Tool("Dryer") },
            new[] { Tool("GasMask"), Tool("Scissors") },
            new[] { Tool("BoyClothes") },
        },
    };

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_patient_is_treated_over_stdin_from_the_main_menu_to_the_next_patient(int patient)
    {
        var phases = Treatments[patient];
        using var game = ScriptedGame.StartHeadless(Path.Combine(_dir, "data"), Seed);
        ReachPatient(game, patient);
        var (tools, quests) = Plan(game);
        Assert.Equal(phases.SelectMany(p => p.Select(s => s.Tool)).Append("CameraButton").ToArray(), tools);
        Assert.Equal(phases.Select(p => p.Length).ToArray(), quests);

        game.Ok("tapobj Canvas/OpenMouthButton");
        game.Ok("wait 4.5");
        for (var phase = 0; phase < phases.Length; phase++)
        {
            Assert.Equal(phase, game.Get<int>(LevelObject, "LevelManager", "currentPhase"));
            foreach (var (_, step) in phases[phase]) step(game, phase);
            Assert.Equal(quests[phase], Completed(game, phase));
            Assert.True(game.Get<bool>(Stars, "ParticleSystem", "IsPlaying"), $"phase {phase + 1} finished without the success stars");
            game.Ok("wait 1.2");
            if (phase == phases.Length - 1) break;
            game.Ok($"tapobj {NextPhase}");
            game.Ok("wait 1");
        }
        Assert.Equal("error: no active object 'Canvas/NextPatientButton'", game.Error("tapobj Canvas/NextPatientButton"));
        game.Ok($"tapobj {Row}CameraButton/Icon");

        var dump = Path.Combine(_dir, $"patient{patient}-end.json");
        game.Ok($"dump {dump}");
        var (dumpQuests, dumpCompleted) = LevelCounts(dump);
        Assert.Equal(quests, dumpQuests);
        Assert.Equal(dumpQuests, dumpCompleted);
        // The girl and the boy leave dressed.
        if (patient is 6 or 7) Assert.True(Flow.TreeDump.Read(dump).Static("LevelManager", "allItemsDone").GetBoolean(), "the patient left undressed");

        game.Ok("tapobj Canvas/NextPatientButton");
        game.Ok("expect-scene CharacterSelect 3");
        game.Ok("quit");
        Assert.True(game.WaitForExit(10000), "the game did not end after quit");
        Assert.Equal(0, game.ExitCode);
    }
}
