using System.Globalization;

namespace SmileClinic.Engine.Services;

/// <summary>
/// Appends log lines with UTC timestamps to a file in the state directory the host gives.
/// Logging must never take the game down: if the disk fails, the sink says so once on
/// the console and stays silent from then on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _console;
    private StreamWriter? _writer;

    public FileLogSink(string stateDirectory, string fileName = "smile-clinic.log", TextWriter? console = null)
    {
        StateDirectory = stateDirectory;
        FilePath = System.IO.Path.Combine(stateDirectory, fileName);
        _console = console ?? Console.Error;
    }

    public string StateDirectory { get; }
    public string FilePath { get; }
    public bool IsDisabled { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (IsDisabled) return;
        try
        {
            if (_writer is null)
            {
                Directory.CreateDirectory(StateDirectory);
                _writer = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            _writer.WriteLine($"{stamp} [{level}] {message}");
        }
        catch (Exception e)
        {
            IsDisabled = true;
            Close();
            try { _console.WriteLine($"[Error] Log file {FilePath} cannot be written ({e.Message}); file logging is off for this run"); }
            catch (IOException) { }
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        try { _writer?.Dispose(); }
        catch (IOException) { }
        _writer = null;
    }
}
