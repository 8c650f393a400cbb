using System.Reflection;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Hosting;

/// <summary>
/// The game's content folder made ready for a runtime: sounds synthesised, animation
/// controllers and art indexed, text resources and the scene build list set up.
/// The desktop game, the headless game and the game tests all start the same way.
/// </summary>
public sealed class GameContent
{
    private GameContent(string root, SoundLibrary sounds, AnimationLibrary animations, SvgSpriteCatalog sprites, ContentCatalog catalog)
    {
        Root = root;
        Sounds = sounds;
        Animations = animations;
        Sprites = sprites;
        Catalog = catalog;
    }

    /// <summary>How long the end of a frame may spend building a coming scene's prefabs.</summary>
    public static readonly TimeSpan PreparationBudget = TimeSpan.FromMilliseconds(2);

    /// <summary>Art sizes learned are kept for the next launch this long after a burst of look-ups.</summary>
    public static readonly TimeSpan SizesSaveDelay = TimeSpan.FromSeconds(1);

    public string Root { get; }
    public SoundLibrary Sounds { get; }
    public AnimationLibrary Animations { get; }
    public SvgSpriteCatalog Sprites { get; }
    public ContentCatalog Catalog { get; }

    /// <summary>
    /// Loads everything under <paramref name="contentRoot"/> into <paramref name="runtime"/>'s services
    /// and puts <paramref name="buildOrder"/> into its build list (index 0 first). Problems with single
    /// files are logged and skipped; a scene named in the build order but missing is logged too.
    /// The window game synthesises its sounds in the background, through a cache; tests and the
    /// headless game have them all before the first frame. <paramref name="soundsAudible"/> says whether
    /// anything will play them: a game without an audio device keeps only their lengths.
    /// <paramref name="artSizesFile"/> keeps the art's sizes from one launch to the next.
    /// </summary>
    public static GameContent Load(Runtime runtime, string contentRoot, IEnumerable<Assembly> componentAssemblies, IReadOnlyList<string> buildOrder,
        string? soundCache = null, bool soundsInBackground = false, Task? synthesisGate = null, Task<bool>? soundsAudible = null,
        string? artSizesFile = null)
    {
        var log = runtime.Log;
        var root = Path.GetFullPath(contentRoot);
        var sounds = new SoundLibrary(log);
        sounds.LoadFolder(Path.Combine(root, "sounds"), soundCache, soundsInBackground, synthesisGate, soundsAudible);
        var animations = new AnimationLibrary();
        animations.LoadFolder(Path.Combine(root, "animations"), log);
        var sprites = new SvgSpriteCatalog(Path.Combine(root, "art"), "content/art", artSizesFile is null ? null : new ArtSizeMemo(artSizesFile, log, SizesSaveDelay));

        var registry = ComponentRegistry.FromLoadedAssemblies();
        foreach (var assembly in componentAssemblies) registry.AddAssembly(assembly);
        var catalog = ContentCatalog.Open(root, registry, sounds, animations, sprites);

        runtime.Content.Set<IClipLibrary>(sounds);
        runtime.Content.Set<ISpriteCatalog>(sprites);
        if (runtime.Services.Resources is MemoryResourceProvider) runtime.Services.Resources = new FolderResourceProvider(root, log);

        foreach (var name in buildOrder)
        {
            if (catalog.ScenePaths.ContainsKey(name)) runtime.SceneManager.AddToBuild(name, catalog.CreateBuilder(name));
            else
            {
                log.Error($"Scene '{name}' is in the build list but content/scenes/{name}.scene.yaml is missing");
                runtime.SceneManager.AddToBuild(name, _ => throw new FileNotFoundException($"no scene file for '{name}'"));
            }
        }
        // Scenes mostly follow the build order; the next one's files are read while this one plays,
        // and those of a scene the game says is coming.
        var manager = runtime.SceneManager;
        manager.SceneLoaded += scene =>
        {
            if (scene.BuildIndex + 1 < manager.BuildCount) manager.PrepareScene(manager.NameOf(scene.BuildIndex + 1));
        };
        manager.Preparing += catalog.ReadAhead;
        // Between frames the prefabs read ahead are built, a little at a time.
        manager.PreparationStep = () => catalog.Prefabs.BuildReadAhead(PreparationBudget);
        return new GameContent(root, sounds, animations, sprites, catalog);
    }

    /// <summary>Finds the repository's or the install's content folder by walking up from a start folder.</summary>
    public static string? FindContentRoot(string? startDirectory = null)
    {
        for (var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
        }
        return null;
    }
}
