using Svg.Skia;

namespace SmileClinic.Desktop.Art;

/// <summary>One art name the game asked for: its file, its parsed picture and where it sits now.</summary>
internal sealed class ArtEntry
{
    public ArtEntry(string name, string? file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }
    public string? File { get; }
    public SKSvg? Svg { get; set; }
    /// <summary>Set once the file was found missing or unreadable (logged once), then drawn as the placeholder.</summary>
    public bool Broken { get; set; }
    public AtlasRegion Region { get; set; }
    public string? Error { get; set; }
    /// <summary>External references the rasteriser took out, to be logged once on the caller's thread.</summary>
    public List<string> Refused { get; } = new();
    /// <summary>Set when the picture had to be drawn smaller than asked to fit a page; said once.</summary>
    public bool ScaledToFit { get; set; }
    public bool ScaledToFitReported { get; set; }
}
