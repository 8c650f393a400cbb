namespace SmileClinic.EndToEnd.Support;

/// <summary>A private copy of the game's content folder that a test may damage (played through SMILE_CLINIC_CONTENT).</summary>
public static class ContentCopy
{
    public static void Make(string to)
    {
        var from = Path.Combine(GameProcess.RepoRoot, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
