using SmileClinic.EndToEnd.Support;

namespace SmileClinic.EndToEnd.Flow;

/// <summary>Whether the treatment level's scene file is in the content the executable runs on.</summary>
public static class LevelScene
{
    public static string File => Path.Combine(Path.GetDirectoryName(GameProcess.Executable)!, "content", "scenes", "Level.scene.yaml");

    public static string? Missing =>
        System.IO.File.Exists(File) ? null : "content/scenes/Level.scene.yaml is not in the content yet (the treatment level's scene)";
}
