using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>A window test that also needs the "Level" scene: skipped, with the reason, where either is missing.</summary>
public sealed class LevelWindowFactAttribute : FactAttribute
{
    public LevelWindowFactAttribute()
    {
        if ((Tools.MissingForWindowTests ?? LevelScene.Missing) is { } reason) Skip = reason;
    }
}
