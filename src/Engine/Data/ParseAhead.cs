namespace SmileClinic.Engine.Data;

/// <summary>
/// The parse of one file that a worker may make ahead of its load. Whoever comes first has it:
/// the load never waits for a worker. A parse not finished when the load wants it is left to
/// the worker and the load parses for itself; one the worker has not begun is never begun.
/// </summary>
internal sealed class ParseAhead
{
    private readonly Func<string?> _read;
    private int _claimed;
    private YamlText? _result;
    private volatile bool _finished;

    /// <param name="read">The file's text, or null when it cannot be read; called on the worker.</param>
    public ParseAhead(Func<string?> read) => _read = read;

    public bool IsFinished => _finished;

    /// <summary>On the worker: the parse, unless the load came first (then null).</summary>
    public YamlText? Run()
    {
        if (Interlocked.Exchange(ref _claimed, 1) != 0) return null;
        try
        {
            // Whatever goes wrong here, the load reads the file again and meets it itself.
            _result = _read() is { } text ? YamlFile.Read(text) : null;
        }
        catch (Exception)
        {
            _result = null;
        }
        _finished = true;
        return _result;
    }

    /// <summary>For the load: the finished parse, or null; either way the worker will not start on it after this.</summary>
    public YamlText? Take()
    {
        Interlocked.Exchange(ref _claimed, 1);
        return _finished ? _result : null;
    }
}
