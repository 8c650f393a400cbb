using System.Diagnostics;
using System.Text;
using SmileClinic.Desktop.Art;
using SmileClinic.Engine.Audio.Synthesis;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Files;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;
using SmileClinic.Game;

namespace SmileClinic.Desktop.Tests.Fuzz;

/// <summary>
/// A bounded, seeded fuzz pass over the files a player or a careless edit can damage: a
/// settings file, a scene, a sound recipe and an SVG, each mutated at random (bytes flipped,
/// cut, doubled, truncated, numbers swapped for values of another kind, YAML and XML
/// punctuation dropped in) and loaded the way the game
/// loads it. Every load must come back (no exception escapes the loader) within a time limit.
/// The seed is in the failure message, so a failure replays.
/// </summary>
public sealed class DamagedFileFuzzTests : IDisposable
{
    private const int Seed = 20261225;
    private static readonly TimeSpan PerLoad = TimeSpan.FromSeconds(5);
    private static readonly string[] s_tokens =
    {
        "[", "]", "{", "}", ":", "- ", "&a ", "*a", "\t", "\"", "'", "#", "\n", "  ", "\uFEFF", "%YAML 1.2\n", "!!binary ",
        "<", ">", "</g>", "<use href=\"#x\"/>", "&amp;", "&#0;", "url(", "1e308", "-1", "NaN", "99999999999", "\0",
    };

    // Values of the wrong kind put where a number stood.
    private static readonly string[] s_values = { "\"1\"", "null", "true", "{}", "[1]", "1e999", "-0", "2147483648", "0x10", "~", "*a" };

    private readonly string _dir = Directory.CreateTempSubdirectory("fuzz-").FullName;
    private readonly string _content = GameContent.FindContentRoot()!;
    private readonly Random _random = new(Seed);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Randomly_damaged_files_are_loaded_without_an_escaping_error_or_a_hang()
    {
        var watch = Stopwatch.StartNew();
        var settings = """{"version":1,"ints":{"appStartedNumber":3,"sounds":1},"strings":{"lang":"en"}}"""u8.ToArray();
        var scene = File.ReadAllBytes(Path.Combine(_content, "scenes", "Splash.scene.yaml"));
        var recipe = File.ReadAllBytes(Path.Combine(_content, "sounds", "ButtonClick.yaml"));
        var svg = File.ReadAllBytes(Path.Combine(_content, "art", "ui", "sound-on.svg"));
        var scenes = SceneLoader();

        for (var i = 0; i < 150; i++)
        {
            Within("settings", i, () => LoadSettings(Mutate(settings)));
            Within("scene", i, () => scenes.LoadText(Encoding.UTF8.GetString(Mutate(scene)), "Splash.scene.yaml"));
            Within("recipe", i, () => LoadRecipe(Mutate(recipe)));
            if (i % 4 == 0) Within("svg", i, () => LoadSvg(Mutate(svg)));
        }

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"the pass took {watch.Elapsed}");
    }

    private static void Within(string what, int iteration, Action load)
    {
        var task = Task.Run(load);
        try
        {
            if (!task.Wait(PerLoad)) Assert.Fail($"{what} #{iteration} (seed {Seed}) did not come back within {PerLoad.TotalSeconds} s");
        }
        catch (AggregateException e)
        {
            Assert.Fail($"{what} #{iteration} (seed {Seed}) threw: {e.InnerException}");
        }
    }

    private byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        var edits = 1 + _random.Next(4);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = _random.Next(bytes.Count);
            switch (_random.Next(7))
            {
                case 5:
                    var digit = bytes.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                    if (digit < 0) break;
                    var end = digit;
                    while (end < bytes.Count && bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.') end++;
                    bytes.RemoveRange(digit, end - digit);
                    bytes.InsertRange(digit, Encoding.UTF8.GetBytes(s_values[_random.Next(s_values.Length)]));
                    break;
                case 0: bytes[at] = (byte)_random.Next(256); break;
                case 1: bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(40))); break;
                case 2:
                    var length = Math.Min(bytes.Count - at, 1 + _random.Next(200));
                    bytes.InsertRange(_random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break;
                default: bytes.InsertRange(at, Encoding.UTF8.GetBytes(s_tokens[_random.Next(s_tokens.Length)])); break;
            }
        }
        return bytes.ToArray();
    }

    private void LoadSettings(byte[] bytes)
    {
        var dir = Path.Combine(_dir, "settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, JsonFileSettingsStore.FileName), bytes);
        var store = new JsonFileSettingsStore(dir, new Log());
        store.SetInt("appStartedNumber", store.GetInt("appStartedNumber") + 1);
        store.Flush();
        Assert.Equal(store.GetInt("appStartedNumber"), new JsonFileSettingsStore(dir, new Log()).GetInt("appStartedNumber"));
    }

    private static void LoadRecipe(byte[] bytes)
    {
        var recipe = new SoundRecipeLoader(new Log()).Parse("ButtonClick", Encoding.UTF8.GetString(bytes), "ButtonClick.yaml");
        if (recipe is not null) new Synthesizer().Render(recipe);
    }

    // The art library's own path without its pages (those need a window): read as a plain file,
    // refuse what points outside, parse and rasterise. The library turns any error here into a
    // placeholder, so an exception is an answer; a hang or a crash of the process is not.
    private void LoadSvg(byte[] bytes)
    {
        var file = Path.Combine(_dir, "picture-" + Guid.NewGuid().ToString("N") + ".svg");
        File.WriteAllBytes(file, bytes);
        try
        {
            using var svg = SvgRasterizer.Parse(RegularFile.ReadAllText(file, SvgRasterizer.MaxFileBytes), new List<string>());
            using var bitmap = SvgRasterizer.Rasterize(svg.Picture!, 64, 64);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    private SceneFileLoader SceneLoader()
    {
        var registry = ComponentRegistry.FromLoadedAssemblies();
        registry.AddAssembly(GameScenes.ComponentAssembly);
        var services = new DataServices(registry, new SvgSpriteCatalog(Path.Combine(_content, "art")));
        var prefabs = new PrefabLibrary(services);
        return new SceneFileLoader(services, prefabs);
    }
}
