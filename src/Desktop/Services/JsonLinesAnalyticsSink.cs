using System.Text.Json;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// Analytics kept on this machine: each event is one JSON line (local time, run number, event
/// name) appended to <c>analytics.jsonl</c> in the data directory and flushed at once. The run
/// number is one more than the last run in the file (and stays at the largest number once there).
/// A write that fails is logged; play goes on. Anything at the path but a plain file (a pipe would
/// block the game at its first event) switches the analytics off for the run, with one line.
/// </summary>
internal sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly IClock _clock;
    private readonly Log _log;

    public JsonLinesAnalyticsSink(string dataDirectory, IClock clock, Log log)
    {
        _clock = clock;
        _log = log;
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        var last = LastRun();
        Run = last == int.MaxValue ? last : last + 1;
    }

    public string FilePath { get; }
    public int Run { get; }
    public bool IsOff { get; private set; }

    public void Report(string eventName)
    {
        if (IsOff) return;
        var line = new MemoryStream();
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("time", _clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteNumber("run", Run);
            writer.WriteString("event", eventName);
            writer.WriteEndObject();
        }
        line.WriteByte((byte)'\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            line.WriteTo(stream);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Analytics event '{eventName}' could not be written to {FilePath}: {e.Message}");
        }
    }

    private int LastRun()
    {
        try
        {
            var kind = RegularFile.KindOf(FilePath);
            if (kind == FileKind.Missing) return 0;
            if (kind != FileKind.Regular)
            {
                IsOff = true;
                _log.Error($"Analytics are off for this run: {FilePath} is {RegularFile.Describe(kind)}, not a plain file");
                return 0;
            }
            var last = 0;
            foreach (var text in File.ReadLines(FilePath))
            {
                try
                {
                    using var document = JsonDocument.Parse(text);
                    if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("run", out var run)
                        && run.ValueKind == JsonValueKind.Number && run.TryGetInt32(out var number) && number > last) last = number;
                }
                catch (JsonException)
                {
                    // A torn last line from a crash; the lines before it still count.
                }
            }
            return last;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{FilePath} cannot be read ({e.Message}); counting runs from 1");
            return 0;
        }
    }
}
