using System.Text.Json;
using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Level;

/// <summary>
/// The real executable driven over standard input, one command and one answer at a time.
/// Every failure message carries the last commands sent and the game's log, so a broken
/// step shows where the play went wrong.
/// </summary>
public sealed class ScriptedGame : IDisposable
{
    private readonly GameProcess _game;
    private readonly List<string> _sent = new();

    private ScriptedGame(GameProcess game) => _game = game;

    public static ScriptedGame StartHeadless(string dataDir, int seed) =>
        new(GameProcess.Start(new[] { "--headless", "--script", "-", "--seed", seed.ToString(), "--data-dir", dataDir }));

    public int ExitCode => _game.ExitCode;

    /// <summary>Sends a command and answers the game's line, whatever it is.</summary>
    public string Ask(string command)
    {
        _sent.Add(command);
        return _game.Ask(command);
    }

    /// <summary>Sends a command that must be answered <c>ok</c>.</summary>
    public void Ok(string command)
    {
        var answer = Ask(command);
        if (answer != "ok") throw Failure($"'{command}' answered '{answer}'");
    }

    /// <summary>Sends a command that must fail, and answers the error text.</summary>
    public string Error(string command)
    {
        var answer = Ask(command);
        if (!answer.StartsWith("error: ", StringComparison.Ordinal)) throw Failure($"'{command}' should have failed but answered '{answer}'");
        return answer;
    }

    public T Get<T>(string path, string component, string field)
    {
        var command = $"get {path} {component} {field}";
        var answer = Ask(command);
        if (answer.StartsWith("error: ", StringComparison.Ordinal)) throw Failure($"'{command}' answered '{answer}'");
        try
        {
            return JsonSerializer.Deserialize<T>(answer) ?? throw Failure($"'{command}' answered null");
        }
        catch (JsonException e)
        {
            throw Failure($"'{command}' answered '{answer}', not a {typeof(T).Name}: {e.Message}");
        }
    }

    public bool WaitForExit(int timeoutMs) => _game.WaitForExit(timeoutMs);

    public Exception Failure(string what)
    {
        var recent = string.Join("\n  ", _sent.TakeLast(12));
        return new Xunit.Sdk.XunitException($"{what}\nlast commands:\n  {recent}\ngame log:\n{_game.StandardError}");
    }

    public void Dispose() => _game.Dispose();
}
