using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>
/// Scripted play of the real executable, headless: from launch to the treatment of each of the
/// eight patients by taps only (play, the forward arrow k times, patient k's card), with the
/// scene checked at each step and the level checked to hold patient k's figure.
///
/// Each patient is its own run of the game: the level offers no tap that leaves it before its
/// treatment is finished (the next-patient button appears with the last phase's photo, the back
/// key is ignored in the level), so one run cannot go on to the next patient by playing.
/// </summary>
public sealed class EveryPatientScriptTests : IDisposable
{
    private const string Select = "Canvas/SelectMenu/AnimationHolder";
    private static readonly string[] Figures = { "Bunny", "Bear", "Cat", "Dog", "Dino", "Hippo", "Girl", "Boy" };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "smile-patients-" + Guid.NewGuid().ToString("N")[..8]);

    public EveryPatientScriptTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<int> Patients => new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(Patients))]
    public void TapsReachTheLevelOfPatient(int patient)
    {
        var tree = Path.Combine(_dir, "level.json");
        var lines = new List<string>
        {
            "expect-scene MainScene 10",
            "wait 1",
            "tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play",
            "expect-scene CharacterSelect 6",
            "wait 1.5",
        };
        for (var i = 0; i < patient; i++) lines.AddRange(new[] { $"tapobj {Select}/Forward", "wait 0.8" });
        lines.AddRange(new[]
        {
            $"get {Select}/Window/Content ScrollRectSnapController currentCharacter",
            $"tapobj {Select}/Window/Content/Patient{patient}/Card",
            // The card's 1.2 s, then 0.5 s and 2 s of the loading cover: not before, not much after.
            "wait 3.5",
            "expect-scene CharacterSelect",
            "expect-scene Level 1",
            "wait 1",
            $"dump {tree}",
            "quit",
        });
        var script = Path.Combine(_dir, "play.txt");
        File.WriteAllLines(script, lines);

        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--seed", "5", "--script", script });
        var answers = game.Output.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.WaitForExit(60000), "the headless run ends");
        var log = game.StandardError;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}; answers: {string.Join(" | ", answers)}\n{log}");

        var expected = Enumerable.Repeat("ok", 5 + 2 * patient).Append(patient.ToString()).Concat(Enumerable.Repeat("ok", 7));
        Assert.Equal(expected, answers);
        var level = TreeDump.Read(tree);
        Assert.Equal("Level", level.Scene);
        Assert.Equal(patient, level.Static("GlobalVariables", "selectedCharacterIndex").GetInt32());
        Assert.True(level.IsActive($"Canvas/CharacterHolder/{Figures[patient]}"), $"patient {patient}'s figure, {Figures[patient]}, is in the chair");
        foreach (var other in Figures.Where((_, i) => i != patient))
            Assert.False(level.Has($"Canvas/CharacterHolder/{other}"), $"only one figure in the chair, but {other} is there too");
        Assert.DoesNotContain("[Error]", log);
    }
}
