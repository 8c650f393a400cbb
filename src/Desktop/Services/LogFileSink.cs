using System.Globalization;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>Appends log lines with a time stamp to a file, flushed per line so a crash keeps them.</summary>
internal sealed class LogFileSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();

    public LogFileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lock)
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}"));
    }

    public void Dispose() => _writer.Dispose();
}
