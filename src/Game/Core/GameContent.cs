using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Game.Core;

/// <summary>
/// Puts the game's content into a runtime: the synthesised sounds (for audio sources and the
/// loader), the animation controllers, the scene and prefab files and the build list in
/// <see cref="GameScenes.BuildOrder"/>. The desktop and the headless tests start the game the
/// same way through this. Sounds take a moment to synthesise, so a caller that starts many
/// runtimes can hand in one library it made earlier.
/// </summary>
public sealed class GameContent : IClipLibrary
{
    private GameContent(string root, SoundLibrary sounds, AnimationLibrary animations, ContentCatalog catalog)
    {
        Root = root;
        Sounds = sounds;
        Animations = animations;
        Catalog = catalog;
    }

    public string Root { get; }
    public SoundLibrary Sounds { get; }
    public AnimationLibrary Animations { get; }
    public ContentCatalog Catalog { get; }

    public static GameContent Open(string contentRoot, Engine.Services.Log log, SoundLibrary? sounds = null, AnimationLibrary? animations = null)
    {
        if (sounds is null)
        {
            sounds = new SoundLibrary(log);
            sounds.LoadFolder(Path.Combine(contentRoot, "sounds"));
        }
        if (animations is null)
        {
            animations = new AnimationLibrary();
            animations.LoadFolder(Path.Combine(contentRoot, "animations"), log);
        }
        var registry = new ComponentRegistry()
            .AddAssembly(typeof(Component).Assembly)
            .AddAssembly(typeof(GameContent).Assembly);
        var holder = new LookupHolder(sounds, animations);
        var catalog = ContentCatalog.Open(contentRoot, registry, holder, holder);
        return new GameContent(contentRoot, sounds, animations, catalog);
    }

    /// <summary>Hands the clips to the runtime and fills its build list; a scene without a file fails when loaded.</summary>
    public void Install(Runtime runtime)
    {
        runtime.Services.Clips = this;
        foreach (var name in GameScenes.BuildOrder)
        {
            SceneBuilder builder = Catalog.ScenePaths.ContainsKey(name)
                ? Catalog.CreateBuilder(name)
                : _ => throw new SceneNotFoundException($"no scene file for '{name}' under {Root}");
            runtime.SceneManager.ReplaceInBuild(name, builder);
        }
    }

    public AudioClip? Find(string name) => Sounds.TryGet(name, out var clip) ? clip : null;

    // The loader needs the lookups before the catalog, and so before this object, exists.
    private sealed class LookupHolder(SoundLibrary sounds, AnimationLibrary animations) : IAudioClipLookup, IAnimatorControllerLookup
    {
        public AudioClip? Find(string name) => sounds.TryGet(name, out var clip) ? clip : null;
        object? IAnimatorControllerLookup.Find(string name) => animations.Find(name);
    }
}
