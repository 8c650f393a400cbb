namespace SmileClinic.Engine.Services;

/// <summary>Keeps every reported event in order; can be told to fail, as a broken service would.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    /// <summary>When set, every report throws this message instead of being kept.</summary>
    public string? FailWith { get; set; }

    public void Report(string eventName)
    {
        if (FailWith is { } message) throw new InvalidOperationException(message);
        _events.Add(eventName);
    }
}
