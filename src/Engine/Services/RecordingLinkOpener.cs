namespace SmileClinic.Engine.Services;

/// <summary>Opens nothing; remembers every address it was asked to open, in order.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;
    public void Open(string url) => _opened.Add(url);
}
