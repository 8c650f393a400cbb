using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>
/// Scripted play of the real executable, headless, in one run of the game: from launch to the
/// treatment of each of the eight patients by taps only (play, then for patient k the forward
/// arrow k times and patient k's card), with the scene checked at each step and the level checked
/// to hold patient k's figure. Between patients the level's settings panel leads back to the
/// selection (its home button, through the loading screen), where the next patient is picked.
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

    [Fact]
    public void OneRunReachesTheLevelOfEveryPatientInTurn()
    {
        // Each command with the answer it must get, so the two lists cannot drift apart.
        var script = new List<(string Command, string Answer)>
        {
            ("expect-scene MainScene 10", "ok"),
            ("wait 1", "ok"),
            ("tapobj Canvas/MainMenu/AnimationHolder/PlayPulse/Play", "ok"),
        };
        for (var patient = 0; patient < Figures.Length; patient++)
        {
            script.Add(("expect-scene CharacterSelect 6", "ok"));
            script.Add(("wait 1.5", "ok"));
            for (var i = 0; i < patient; i++)
            {
                script.Add(($"tapobj {Select}/Forward", "ok"));
                script.Add(("wait 0.8", "ok"));
            }
            script.Add(($"get {Select}/Window/Content ScrollRectSnapController currentCharacter", patient.ToString()));
            script.Add(($"tapobj {Select}/Window/Content/Patient{patient}/Card", "ok"));
            // The card's 1.2 s, then 0.5 s and 2 s of the loading cover: not before, not much after.
            script.Add(("wait 3.5", "ok"));
            script.Add(("expect-scene CharacterSelect", "ok"));
            script.Add(("expect-scene Level 1", "ok"));
            script.Add(("wait 1", "ok"));
            script.Add(($"dump {TreePath(patient)}", "ok"));
            // The next patient: settings, home, back to the selection.
            script.Add(("tapobj Canvas/SettingsButtonHolder/SettingsButton", "ok"));
            script.Add(("wait 0.6", "ok"));
            script.Add(("tapobj Canvas/SettingsButtonHolder/SettingsPanel/Panel/Home", "ok"));
        }
        script.Add(("expect-scene CharacterSelect 6", "ok"));
        script.Add(("quit", "ok"));
        var file = Path.Combine(_dir, "play.txt");
        File.WriteAllLines(file, script.Select(s => s.Command));

        AdvertisingOff.Write(Path.Combine(_dir, "data"));
        using var game = GameProcess.Start(new[] { "--headless", "--data-dir", Path.Combine(_dir, "data"), "--seed", "5", "--script", file });
        var answers = game.Output.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.WaitForExit(120000), "the headless run ends");
        var log = game.StandardError;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}; answers: {string.Join(" | ", answers)}\n{log}");
        Assert.Equal(script.Select(s => s.Answer), answers);

        for (var patient = 0; patient < Figures.Length; patient++)
        {
            var level = TreeDump.Read(TreePath(patient));
            Assert.Equal("Level", level.Scene);
            Assert.Equal(patient, level.Static("GlobalVariables", "selectedCharacterIndex").GetInt32());
            Assert.True(level.IsActive($"Canvas/CharacterHolder/{Figures[patient]}"), $"patient {patient}'s figure, {Figures[patient]}, is in the chair");
            foreach (var other in Figures.Where((_, i) => i != patient))
                Assert.False(level.Has($"Canvas/CharacterHolder/{other}"), $"only one figure in the chair, but {other} is there too");
        }
        Assert.DoesNotContain("[Error]", log);
    }

    private string TreePath(int patient) => Path.Combine(_dir, $"level{patient}.json");
}
