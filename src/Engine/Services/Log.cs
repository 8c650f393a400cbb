namespace SmileClinic.Engine.Services;

/// <summary>Where log lines end up: the console, a file, a test's memory.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The engine log. Every subsystem writes here; the game can switch output off
/// for the rest of the process. Errors are always counted, even when output is off,
/// so tests and the monkey run can still tell that something went wrong.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    // Content loads and sounds are synthesised on worker threads while the window opens.
    private readonly object _gate = new();

    public bool Enabled { get; set; } = true;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (!Enabled) return;
            foreach (var sink in _sinks) sink.Write(level, message);
        }
    }
}

/// <summary>Keeps lines in memory; the headless host and tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;
    public void Write(LogLevel level, string message) => _lines.Add((level, message));
    public bool Contains(string fragment) => _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Plain console output with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    public ConsoleLogSink(TextWriter? writer = null) => _writer = writer ?? Console.Out;
    public void Write(LogLevel level, string message) => _writer.WriteLine($"[{level}] {message}");
}
