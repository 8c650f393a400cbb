using System.Reflection;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;

namespace SmileClinic.Engine.Tests.Data;

public sealed class EveryContentFileTests
{
    /// <summary>
    /// The real content under the repository's content/ folder. The game's components live in
    /// SmileClinic.Game, which this project does not reference, so its built assembly is picked up
    /// from src/Game when it exists; without it, game components show up as unknown.
    /// </summary>
    [Fact]
    public void EveryContentFileLoads()
    {
        var content = Path.Combine(RepositoryPaths.Root, "content");
        Assert.True(Directory.Exists(content), $"no content folder at {content}");

        var registry = new ComponentRegistry().AddAssembly(typeof(Component).Assembly);
        if (FindGameAssembly() is { } game) registry.AddAssembly(game);
        // Scenes name sounds and animation controllers, so the loader gets the real lists.
        var log = new SmileClinic.Engine.Services.Log();
        var sounds = new SmileClinic.Engine.Audio.Synthesis.SoundLibrary(log);
        sounds.LoadFolder(Path.Combine(content, "sounds"));
        var animations = new SmileClinic.Engine.Animation.AnimationLibrary();
        animations.LoadFolder(Path.Combine(content, "animations"), log);
        var catalog = ContentCatalog.Open(content, registry, sounds, animations);

        var errors = catalog.Validate();

        Assert.True(errors.Count == 0,
            $"{errors.Count} error(s) in content ({catalog.SceneNames.Count()} scenes, {catalog.Prefabs.Names.Count} prefabs):\n"
            + string.Join("\n", errors));
    }

    private static Assembly? FindGameAssembly()
    {
        var loaded = AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == "SmileClinic.Game");
        if (loaded is not null) return loaded;
        var bin = Path.Combine(RepositoryPaths.Root, "src", "Game", "bin");
        if (!Directory.Exists(bin)) return null;
        var newest = Directory.EnumerateFiles(bin, "SmileClinic.Game.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        return newest is null ? null : Assembly.LoadFrom(newest);
    }
}
