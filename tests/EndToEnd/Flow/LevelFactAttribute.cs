namespace SmileClinic.EndToEnd.Flow;

/// <summary>A headless test that needs the "Level" scene: skipped, with the reason, while the content lacks it.</summary>
public sealed class LevelFactAttribute : FactAttribute
{
    public LevelFactAttribute()
    {
        if (LevelScene.Missing is { } reason) Skip = reason;
    }
}
