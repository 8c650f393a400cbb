using System.Collections.Concurrent;

namespace SmileClinic.Desktop.Scripting;

/// <summary>
/// Script lines from a file, or from standard input as they arrive. Standard input is
/// read on its own thread, so a window keeps drawing while a driver thinks.
/// </summary>
internal sealed class ScriptSource
{
    private readonly BlockingCollection<string?> _lines = new();

    private ScriptSource(bool fromFile) => FromFile = fromFile;

    /// <summary>Errors end a run read from a file; an interactive driver may carry on.</summary>
    public bool FromFile { get; }

    public static ScriptSource Open(string fileOrDash)
    {
        if (fileOrDash == "-")
        {
            var source = new ScriptSource(false);
            var thread = new Thread(() =>
            {
                string? line;
                while ((line = Console.In.ReadLine()) is not null) source._lines.Add(line);
                source._lines.Add(null);
            }) { IsBackground = true, Name = "script stdin" };
            thread.Start();
            return source;
        }
        var file = new ScriptSource(true);
        foreach (var line in File.ReadLines(fileOrDash)) file._lines.Add(line);
        file._lines.Add(null);
        return file;
    }

    public static ScriptSource FromLines(IEnumerable<string> lines, bool fromFile = true)
    {
        var source = new ScriptSource(fromFile);
        foreach (var line in lines) source._lines.Add(line);
        source._lines.Add(null);
        return source;
    }

    /// <summary>The next line; null when the script has ended. False when nothing came within the wait.</summary>
    public bool TryNext(out string? line, int waitMilliseconds) => _lines.TryTake(out line, waitMilliseconds);
}
