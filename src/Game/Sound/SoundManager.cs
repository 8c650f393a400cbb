using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;

namespace SmileClinic.Game.Sound;

/// <summary>
/// Plays every named sound of the game. Callers pass a name; the manager maps it to
/// one of its audio sources. One persistent instance serves the whole run.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static int soundOn = 1;
    public static int musicOn = 1;
    private static SoundManager? instance;

    public AudioSource? buttonClick;
    public AudioSource? popupArrive;
    public AudioSource? popupDepart;
    public AudioSource? smallParticle;
    public AudioSource? bigParticle;
    public AudioSource? iceMelting;
    public AudioSource? liquidSuck;
    public AudioSource? rendgenSound;
    public AudioSource? laserSound;
    public AudioSource? spraySound;
    public AudioSource? bandageSound;
    public AudioSource? powderSound;
    public AudioSource? pressurePumpSound;
    public AudioSource? dryerSound;
    public AudioSource? fillingSound;
    public AudioSource? stetoscopeSound;
    public AudioSource? boneMatchedSound;
    public AudioSource? woundStichedSound;
    public AudioSource? smallClockSound;
    public AudioSource? characterSelected;
    public AudioSource? cameraSound;
    public AudioSource? cremeTubeSound;
    public AudioSource? spongeSound;
    public AudioSource? glassSound;
    public AudioSource? snowShowelSound;
    public AudioSource? iceHammerSound;
    public AudioSource? electroshockSound;
    public AudioSource? thermometerSound;
    public AudioSource? blanketSound;
    public AudioSource? scissorsSound;
    public AudioSource? dressingSound;
    public AudioSource? syrupSound;
    public AudioSource? fruitInBlenderSound;
    public AudioSource? wrongFruitBlenderedSound;
    public AudioSource? menuMusic;

    /// <summary>The per-frame fade step of <see cref="StopSound"/>.</summary>
    private const float FadeStep = 0.03f;

    public static SoundManager? Instance
    {
        get
        {
            if (instance != null) return instance;
            var runtime = Runtime.CurrentOrNull;
            instance = null;
            if (runtime is null) return null;
            // Searched on every call while there is none, so the search must not allocate.
            instance = Search(runtime.SceneManager.Persistent) ?? (runtime.SceneManager.ActiveScene is { } active ? Search(active) : null);
            return instance;
        }
    }

    private static SoundManager? Search(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<SoundManager>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Starts the named sound from its beginning (restarting it if it plays).</summary>
    public static void PlaySound(string soundName)
    {
        if (soundOn != 1) return;
        var manager = Instance;
        if (manager is null) return;
        var source = SoundTable.Lookup(manager, soundName);
        if (source != null) source!.Play();
    }

    public static bool IsSoundPlaying(string soundName)
    {
        if (soundOn != 1) return false;
        var manager = Instance;
        if (manager is null) return false;
        var entry = SoundTable.Find(soundName);
        if (entry is null || !entry.CanAsk) return false;
        var source = entry.Source(manager);
        return source.IsAlive() && source.IsPlaying;
    }

    /// <summary>Fades the named sound out over a few frames, for the sounds that fade; others keep playing.</summary>
    public static void StopSound(string soundName)
    {
        if (soundOn != 1) return;
        var manager = Instance;
        if (manager is null) return;
        var entry = SoundTable.Find(soundName);
        if (entry is null || !entry.Fades) return;
        var source = entry.Source(manager);
        if (source == null) return;
        manager.StartCoroutine(manager.FadeOut(source!, FadeStep));
    }

    protected override void Awake()
    {
        var runtime = Runtime!;
        runtime.DontDestroyOnLoad(SceneObject);
        var settings = runtime.Services.Settings;
        if (!settings.HasKey("SoundOn"))
        {
            settings.SetInt("SoundOn", 1);
            settings.SetInt("MusicOn", 1);
            soundOn = 1;
            musicOn = 1;
        }
        else
        {
            musicOn = settings.GetInt("MusicOn");
            soundOn = settings.GetInt("SoundOn");
        }
        runtime.Services.KeepAwake.KeepScreenOn = true;
        runtime.SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Runtime is { } runtime) runtime.SceneManager.SceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Music starts with the first menu or level scene and then keeps playing across loads.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name is GameScenes.MainScene or GameScenes.CharacterSelect || (scene.Name == GameScenes.Level && soundOn == 1))
        {
            if (!IsSoundPlaying("Music")) PlaySound("Music");
        }
    }

    /// <summary>
    /// Lowers the volume by <paramref name="time"/> per frame; at exactly 0 the source stops
    /// and is set back to full volume, whatever it was before.
    /// </summary>
    internal IEnumerator<Wait> FadeOut(AudioSource sound, float time)
    {
        const float restoreVolume = 1.0f;
        while (true)
        {
            if (sound == null) yield break;
            if (sound.Volume == 0f)
            {
                sound.Stop();
                sound.Volume = restoreVolume;
                yield break;
            }
            sound.Volume = Math.Max(0f, sound.Volume - time);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Forgets the cached instance (tests start each run afresh).</summary>
    internal static void ResetForNewRun()
    {
        instance = null;
        soundOn = 1;
        musicOn = 1;
    }
}
