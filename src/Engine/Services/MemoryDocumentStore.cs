namespace SmileClinic.Engine.Services;

/// <summary>Documents in memory, for tests and runs without a data directory.</summary>
public sealed class MemoryDocumentStore : IDocumentStore
{
    private readonly Dictionary<string, string> _documents = new(StringComparer.Ordinal);

    /// <summary>Documents set aside as damaged, by name, with their text.</summary>
    public List<(string Name, string Text, string Reason)> SetAsideDocuments { get; } = new();

    public string? Read(string name) => _documents.GetValueOrDefault(name);

    public bool Write(string name, string text)
    {
        _documents[name] = text;
        return true;
    }

    public void SetAside(string name, string reason)
    {
        if (!_documents.Remove(name, out var text)) return;
        SetAsideDocuments.Add((name, text, reason));
    }
}
