using System.Diagnostics;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// Every sound of the game by name, made from the recipe folder at start-up.
/// A broken recipe costs only its own sound: it is logged and the rest still load.
/// Recipes render in parallel; each one is independent and deterministic, so the
/// result does not depend on the order they finish in. With a cache folder, a clip whose
/// recipe has not changed is read back instead of synthesised; in the background, every
/// clip exists (with its length) at once and its samples arrive when they are ready. When
/// nothing will play them (no audio device), the clips keep their lengths only: no samples are
/// read or made, so a silent game neither computes nor holds a second of audio.
/// </summary>
public sealed class SoundLibrary : IClipLibrary
{
    private readonly Log _log;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public SoundLibrary(Log log) => _log = log;

    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>Done once every clip has its samples.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public AudioClip? Find(string name) => _clips.GetValueOrDefault(name);

    /// <returns>How many sounds were added.</returns>
    public int LoadFolder(string folder) => LoadFolder(folder, cacheDirectory: null, inBackground: false);

    /// <returns>How many sounds were added (in the background: how many will be).</returns>
    /// <param name="synthesisGate">In the background, synthesis of clips not in the cache starts once this
    /// task is done (the window game lets it start after its first frame).</param>
    /// <param name="audible">Says whether anything will play the sounds (the window game knows once its audio
    /// device has started); false leaves every clip at its length alone. Without it the samples are made.</param>
    public int LoadFolder(string folder, string? cacheDirectory, bool inBackground, Task? synthesisGate = null, Task<bool>? audible = null)
    {
        if (!Directory.Exists(folder))
        {
            _log.Error($"Sound recipes folder '{folder}' does not exist; the game will be silent.");
            return 0;
        }

        var watch = Stopwatch.StartNew();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.yaml");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Sound recipes folder '{folder}' cannot be listed ({e.Message}); the game will be silent.");
            return 0;
        }
        Array.Sort(files, StringComparer.Ordinal);

        // Parsing logs, so it stays on this thread and the log keeps file order.
        var loader = new SoundRecipeLoader(_log);
        var jobs = new List<(SoundRecipe Recipe, string? Key, AudioClip Clip)>();
        foreach (var file in files)
        {
            if (loader.LoadFile(file) is not { } recipe) continue;
            string? key = null;
            if (cacheDirectory is not null)
            {
                try { key = SoundCache.KeyOf(RegularFile.ReadAllBytes(file, SoundRecipeLoader.MaxFileBytes)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { }
            }
            var clip = new AudioClip(recipe.Name, Synthesizer.SampleRate, Synthesizer.SampleCountOf(recipe));
            _clips[clip.Name] = clip;
            jobs.Add((recipe, key, clip));
        }
        var failed = files.Length - jobs.Count;
        var cache = cacheDirectory is null ? null : new SoundCache(cacheDirectory);

        var fromCache = 0;
        var missing = new bool[jobs.Count];
        void ReadCache() => Parallel.For(0, jobs.Count, i =>
        {
            var (_, key, clip) = jobs[i];
            if (cache is null || key is null)
            {
                missing[i] = true;
                return;
            }
            if (cache.TryLoad(clip.Name, key, clip.SampleRate, clip.SampleCount, out var damage) is { } cached)
            {
                clip.Fill(cached);
                Interlocked.Increment(ref fromCache);
                return;
            }
            missing[i] = true;
            if (damage is not null) _log.Warning($"Sound cache file '{cache.PathFor(clip.Name, key)}' is damaged ({damage}); '{clip.Name}' is synthesised again");
        });
        void Synthesize()
        {
            var synthesizer = new Synthesizer();
            Parallel.For(0, jobs.Count, i =>
            {
                if (!missing[i]) return;
                var (recipe, key, clip) = jobs[i];
                var samples = synthesizer.Render(recipe).Samples;
                clip.Fill(samples);
                if (cache is null || key is null) return;
                try { cache.Save(clip.Name, key, clip.SampleRate, samples); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Warning($"Sound cache could not be written for '{clip.Name}': {e.Message}");
                }
            });
            var seconds = jobs.Sum(j => j.Clip.Length);
            _log.Info($"Sounds: {jobs.Count} of {files.Length} recipes in '{folder}' synthesised ({seconds:0.0} s of audio{(cache is null ? "" : $", {fromCache} from the cache")}) in {watch.ElapsedMilliseconds} ms" +
                      (failed > 0 ? $"; {failed} skipped, see errors above." : "."));
        }

        void LengthsOnly()
        {
            var seconds = jobs.Sum(j => j.Clip.Length);
            _log.Info($"Sounds: {jobs.Count} of {files.Length} recipes in '{folder}' read ({seconds:0.0} s of audio), none synthesised: nothing will play them" +
                      (failed > 0 ? $"; {failed} skipped, see errors above." : "."));
        }
        // A broken promise of an answer counts as "heard": better a sound made for nothing than none made.
        static bool Heard(Task<bool>? audible) => audible is null || !audible.IsCompletedSuccessfully || audible.Result;

        if (!inBackground)
        {
            audible?.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
            if (!Heard(audible))
            {
                LengthsOnly();
                return jobs.Count;
            }
            ReadCache();
            Synthesize();
        }
        else
        {
            // Whether anyone listens is known first; cached clips are then read at once (cheap) and
            // synthesis, the costly part, waits for the go-ahead.
            var gate = synthesisGate ?? Task.CompletedTask;
            var answer = audible ?? Task.FromResult(true);
            Ready = answer.ContinueWith(_ =>
            {
                if (!Heard(answer))
                {
                    LengthsOnly();
                    return Task.CompletedTask;
                }
                ReadCache();
                return gate.ContinueWith(_ => Synthesize(), TaskScheduler.Default);
            }, TaskScheduler.Default).Unwrap();
        }
        return jobs.Count;
    }
}
