/*
 * Loads scene fixtures written in YAML through the data layer into a running runtime and checks
 * the result from outside. The tests share a pattern: make a runtime with a memory log, register
 * scenes by name, ask the scene manager for one, then step frames before looking. They cover the
 * order of life-cycle calls, fresh objects on a second load, and a load that fails. Scenes must be
 * registered before they are loaded, and a load is judged after a frame has run.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

public sealed class SceneLoadingTests
{
    private static (Runtime Runtime, MemoryLogSink Log) NewRuntime()
    {
        var runtime = Runtime.Create();
        var log = new MemoryLogSink();
        // The sink goes in before a scene is registered or loaded, so the log holds the messages
        // from the first Awake on.
        runtime.Log.AddSink(log);
        return (runtime, log);
    }

    [Fact]
    public void LoadedSceneGoesLiveWithEveryAwakeBeforeAnyStart()
    {
        var (runtime, log) = NewRuntime();
        var catalog = ContentCatalog.Open(Path.Combine(RepositoryPaths.Fixtures, "content"), new DataKit().Registry);
        catalog.AddToBuild(runtime.SceneManager, ["Clinic"]);

        runtime.SceneManager.LoadScene("Clinic");
        runtime.Frame(0.016f);
        runtime.Frame(0.016f);

        var lines = log.Lines.Select(l => l.Message).ToList();
        // The expected order is parent before child, with the three Awake lines ahead of the first
        // Start. Chair already names Lamp as its partner although Lamp wakes after it, so
        // references are linked before Awake runs. Comparing the whole list also fails on an extra
        // log line.
        Assert.Equal(
            ["Awake Room partner=Lamp", "Awake Chair partner=Lamp", "Awake Lamp partner=Chair", "Start Room", "Start Chair", "Start Lamp"],
            lines);
        Assert.Equal("Clinic", runtime.SceneManager.ActiveSceneName);
        Assert.NotNull(runtime.MainCamera);
        var lamp = runtime.Find("Room/Chair/Lamp")!;
        Assert.True(lamp.ActiveInHierarchy);
        Assert.Equal(120f, lamp.Parent!.LocalPosition.X);
        Assert.Equal(240f, lamp.GetComponent<ValueKindsProbe>()!.icon!.Width);
    }

    [Fact]
    public void EachLoadOfASceneBuildsFreshObjects()
    {
        var (runtime, _) = NewRuntime();
        var catalog = ContentCatalog.Open(Path.Combine(RepositoryPaths.Fixtures, "content"), new DataKit().Registry);
        catalog.AddToBuild(runtime.SceneManager, ["Clinic"]);

        runtime.SceneManager.LoadScene("Clinic");
        runtime.Frame(0.016f);
        var first = runtime.Find("Room")!;
        runtime.SceneManager.LoadScene("Clinic");
        runtime.Frame(0.016f);
        var second = runtime.Find("Room")!;

        // The object from the first load is held across the second one, to show that it was
        // destroyed and not reused.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void SceneWithErrorsLogsThemAllAndTheGameStaysWhereItWas()
    {
        var (runtime, log) = NewRuntime();
        var good = Path.Combine(RepositoryPaths.Fixtures, "content", "scenes", "Clinic.scene.yaml");
        var kit = new DataKit();
        kit.Prefabs.AddDirectory(Path.Combine(RepositoryPaths.Fixtures, "content", "prefabs"));
        var bad = Path.Combine(RepositoryPaths.Fixtures, "broken-content", "scenes", "Hall.scene.yaml");
        // The second argument is the name that error messages begin with, as the checks on
        // 'Hall.scene.yaml:5:' below rely on.
        runtime.SceneManager.AddToBuild("Clinic", kit.Loader.CreateBuilder(good, "Clinic.scene.yaml"));
        runtime.SceneManager.AddToBuild("Hall", kit.Loader.CreateBuilder(bad, "Hall.scene.yaml"));

        runtime.SceneManager.LoadScene("Clinic");
        runtime.Frame(0.016f);
        var op = runtime.SceneManager.LoadScene("Hall");
        runtime.Frame(0.016f);

        Assert.Equal("Clinic", runtime.SceneManager.ActiveSceneName);
        Assert.True(runtime.Find("Room")!.ActiveInHierarchy);
        // A failed load still counts as done, so code waiting on the operation is released and
        // must look at Succeeded.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Errors from two different lines are expected, which shows that loading goes on past the
        // first error.
        Assert.Contains(errors, m => m.StartsWith("Hall.scene.yaml:5:") && m.Contains("'linked'") && m.Contains("Nowhere"));
        Assert.Contains(errors, m => m.StartsWith("Hall.scene.yaml:6:") && m.Contains("missing prefab 'Lamp'"));
    }
}
