namespace SmileClinic.Desktop.Art;

/// <summary>One art name the game asked for: its file and where it sits on the pages now.</summary>
internal sealed class ArtEntry
{
    public ArtEntry(string name, string? file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }
    public string? File { get; }
    /// <summary>Set once the file was found missing or unreadable (logged once), then drawn as the placeholder.</summary>
    public bool Broken { get; set; }
    /// <summary>On a page at the current scale.</summary>
    public bool Loaded { get; set; }
    /// <summary>Asked for by a frame and waiting to be loaded before that frame draws.</summary>
    public bool Wanted { get; set; }
    /// <summary>The last scene (by the library's count) that drew it.</summary>
    public int LastScene { get; set; } = -1;
    /// <summary>The last frame (by the library's count) that drew it.</summary>
    public int LastFrame { get; set; } = -1;
    public AtlasRegion Region { get; set; }
    /// <summary>Where it was before it was loaded again with more pixels, until the pages are next looked over.</summary>
    public AtlasRegion? Replaced { get; set; }
    /// <summary>How many times the window's scale it is (or is to be) rasterised at.</summary>
    public float Factor { get; set; } = 1f;
    /// <summary>The part of the picture that is on the page (its transparent margins are not).</summary>
    public PictureTrim Trim { get; set; } = PictureTrim.Whole;
    public string? Error { get; set; }
    /// <summary>External references the rasteriser took out, to be logged once on the caller's thread.</summary>
    public List<string> Refused { get; } = new();
    public bool RefusedReported { get; set; }
    /// <summary>Set when the picture had to be drawn smaller than asked to fit a page; said once.</summary>
    public bool ScaledToFit { get; set; }
    public bool ScaledToFitReported { get; set; }
}
