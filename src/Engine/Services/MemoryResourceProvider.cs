namespace SmileClinic.Engine.Services;

/// <summary>Resources handed in by a test: name to text.</summary>
public sealed class MemoryResourceProvider : IResourceProvider
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public MemoryResourceProvider Add(string name, string text)
    {
        _texts[name] = text;
        return this;
    }

    public string? LoadText(string name) => _texts.TryGetValue(name, out var text) ? text : null;
}
