/*
 * Checks what AnimatorControllerLoader reports for bad YAML and how AnimationLibrary copes when
 * one file in a folder is bad. The first tests hand text straight to Load and read the file,
 * place, reason and line from the AnimationFormatException. The library tests go through
 * LoadFolder, where such an error must end up in the log and in FailedFiles instead of escaping;
 * LoadBesideAGoodOne prepares their temporary folder. One more test loads the real content folder,
 * so a mistake in a controller there fails here too.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.Files;

namespace SmileClinic.Engine.Tests.Animation;

public class AnimatorControllerLoaderTests
{
    /// <summary>
    /// Because of this constant, the plain name File inside the class means the string, so calls to
    /// the file system type have to be written System.IO.File.
    /// </summary>
    private const string File = "Bad.controller.yaml";

    /// <summary>
    /// A row holds the YAML, the exact place and a piece of the reason. Places count from 1: keys
    /// [[0.5, 1], [0.2, 0]] fail at 'key 2', since 0.2 follows 0.5. Top-level problems are placed
    /// at 'controller', and text that does not parse at 'file'.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "statez: {}", "controller", "unknown key 'statez'" },
        { "states:\n  S:\n    clip: Nope", "state 'S'", "no clip 'Nope'" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: size.x, keys: [[0, 1]] }", "clip 'S' curve 1", "unknown property 'size.x'" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { propety: scale.x, keys: [[0, 1]] }", "clip 'S' curve 1", "unknown key 'propety'" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: scale.x, keys: [[0, abc]] }", "clip 'S' curve 1 key 1 value", "'abc' is not a number" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: scale.x, keys: [[0, 1, Bouncy]] }", "clip 'S' curve 1 key 1 easing", "unknown easing 'Bouncy'" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: scale.x, keys: [[0, 1, outQuad]] }", "clip 'S' curve 1 key 1 easing", "unknown easing 'outQuad'" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: scale.x, keys: [[0.5, 1], [0.2, 0]] }", "clip 'S' curve 1 key 2", "comes before" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: active, keys: [[0, 1]] }", "clip 'S' curve 1 key 1 value", "not true or false" },
        { "states:\n  S:\n    clip:\n      curves:\n        - { property: enabled, keys: [[0, true]] }", "clip 'S' curve 1", "names the behaviour type" },
        { "states:\n  S:\n    clip:\n      length: 1\n      events:\n        - { time: 2, method: A }", "clip 'S' event 1", "after the clip's end" },
        { "states:\n  S:\n    clip:\n      events:\n        - { time: 0 }", "clip 'S' event 1", "key 'method' is missing" },
        { "states:\n  S:\n    clip: {}\n    sped: 2", "state 'S'", "unknown key 'sped'" },
        { "states:\n  S:\n    clip: {}\ntransitions:\n  - { from: S, to: Gone, exitTime: 1 }", "transition 1", "no state 'Gone'" },
        { "states:\n  S:\n    clip: {}\ntransitions:\n  - { to: S, when: { IsOpen: true } }", "transition 1", "no parameter 'IsOpen'" },
        { "states:\n  S:\n    clip: {}\ntransitions:\n  - { to: S }", "transition 1", "needs 'when' conditions or an 'exitTime'" },
        { "states:\n  S:\n    clip: {}\ndefault: T", "controller", "no state 'T'" },
        { "parameters:\n  IsOpen: maybe\nstates:\n  S:\n    clip: {}", "parameter 'IsOpen'", "not true or false" },
        { "name: X", "controller", "key 'states' is missing" },
        { "states: [", "file", "not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Errors_name_the_file_the_place_and_the_reason(string yaml, string where, string reason)
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimatorControllerLoader.Load(yaml, File));
        Assert.StartsWith(File, e.Message);
        // The place must match exactly, while the reason need only contain the row's text, so the
        // wording around it may change.
        Assert.Equal(where, e.Where);
        Assert.Contains(reason, e.Reason);
    }

    [Fact]
    public void Line_numbers_point_at_the_offending_key()
    {
        var e = Assert.Throws<AnimationFormatException>(() => AnimatorControllerLoader.Load("states:\n  S:\n    clip: {}\n    sped: 2", File));
        // Lines count from 1: 'states', 'S', 'clip', then 'sped' on the fourth.
        Assert.Equal(4, e.Line);
    }

    [Fact]
    public void A_clip_without_a_length_ends_at_its_last_key_or_event()
    {
        var c = AnimatorControllerLoader.Load(
            "states:\n  S:\n    clip:\n      curves:\n        - { property: scale.x, keys: [[0, 1], [0.4, 2]] }\n      events:\n        - { time: 0.7, method: A }",
            "Len.controller.yaml");
        // The YAML gives no name, so it comes from the file name without its '.controller.yaml'
        // ending.
        Assert.Equal("Len", c.Name);
        // The later of the two wins: the last key is at 0.4 and the event at 0.7.
        Assert.Equal(0.7f, c.States[0].Clip.Length, 5);
    }

    [Fact]
    public void Every_content_controller_loads()
    {
        var library = new AnimationLibrary();
        var log = new Log();
        var folder = SceneRig.ContentFolder("animations");
        var files = Directory.GetFiles(folder, "*" + AnimatorControllerLoader.Extension, SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // The returned count must equal the files found, sub-folders included, so a controller
        // that is skipped without a log line still fails the test.
        Assert.Equal(files.Length, library.LoadFolder(folder, log));
        Assert.Equal(0, log.ErrorCount);
        Assert.NotNull(library.Find("Menu"));
        // The library keeps the {Name} placeholder as written; it is filled in per object when an
        // Animator uses the controller.
        Assert.Equal("{Name}Idle", library.Find("Tool")!.DefaultState);
    }

    /// <summary>A folder with one broken controller beside a good one in a sub-folder, loaded into a library.</summary>
    private static (AnimationLibrary Library, int Loaded, MemoryLogSink Sink) LoadBesideAGoodOne(string brokenName, string brokenYaml)
    {
        // A fresh GUID gives each theory row its own folder, so runs side by side cannot load each
        // other's files.
        var folder = Path.Combine(Path.GetTempPath(), "anim-lib-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        try
        {
            System.IO.File.WriteAllText(Path.Combine(folder, brokenName + AnimatorControllerLoader.Extension), brokenYaml);
            System.IO.File.WriteAllText(Path.Combine(folder, "sub", "Good.controller.yaml"), "states:\n  S:\n    clip: {}\n");
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var library = new AnimationLibrary();
            // LoadFolder runs before the finally block deletes the folder, and callers look only
            // at results already in memory.
            return (library, library.LoadFolder(folder, log), sink);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void The_library_logs_a_broken_file_and_loads_the_rest()
    {
        var (library, loaded, sink) = LoadBesideAGoodOne("Broken", "states:\n  S:\n    clip: Missing\n");
        Assert.Equal(1, loaded);
        Assert.NotNull(library.Find("Good"));
        Assert.Null(library.Find("Broken"));
        Assert.Equal(1, library.FailedFiles);
        Assert.True(sink.Contains("Broken.controller.yaml") && sink.Contains("no clip 'Missing'"));
    }

    [Theory]
    [MemberData(nameof(HostileYaml.Cases), MemberType = typeof(HostileYaml))]
    public void Hostile_yaml_costs_only_its_own_controller(string name, string yaml, string reason)
    {
        var (library, loaded, sink) = LoadBesideAGoodOne("Hostile", yaml);

        Assert.Equal(1, loaded);
        Assert.NotNull(library.Find("Good"));
        Assert.Equal(1, library.FailedFiles);
        IAnimatorControllerLookup lookup = library;
        Assert.True(lookup.FailedToLoad("Hostile"));
        Assert.False(lookup.FailedToLoad("Good"));
        // A name with no file at all does not count as failed; a file that was found and rejected
        // does.
        Assert.False(lookup.FailedToLoad("Elsewhere"));
        // One line for the whole load: the broken file is reported once and the good one adds
        // nothing.
        var line = Assert.Single(sink.Lines).Message;
        Assert.Contains("Hostile.controller.yaml (line ", line);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{name}: {line}");
    }
}
