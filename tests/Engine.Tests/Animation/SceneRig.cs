/*
 * Starts a Runtime around a scene built by the caller, so that tests need only describe their
 * objects and then step time. When Run returns, the build callback has run.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>A runtime with one test scene loaded and its log captured.</summary>
public static class SceneRig
{
    public const float Frame60 = 1f / 60f;

    public static (Runtime Runtime, MemoryLogSink Log) Run(Action<Scene> build, PlatformServices? services = null, Action<Runtime>? prepare = null)
    {
        var rt = Runtime.Create(services);
        prepare?.Invoke(rt);
        // Added before the scene loads, so messages from building it are captured too.
        var log = new MemoryLogSink();
        rt.Log.AddSink(log);
        rt.SceneManager.AddToBuild("T", s => build(s));
        rt.SceneManager.LoadScene("T");
        // A frame of 0 s starts the scene without using up any animation time.
        rt.Frame(0);
        return (rt, log);
    }

    public static void Frames(this Runtime rt, int count, float dt = Frame60)
    {
        for (var i = 0; i < count; i++) rt.Frame(dt);
    }

    /// <summary>The repository's content folder, found from the test binaries upwards.</summary>
    public static string ContentFolder(string sub)
    {
        // Climbs from the binaries to the first folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SmileClinic.slnx"))) return Path.Combine(dir.FullName, "content", sub);
        throw new DirectoryNotFoundException("content folder not found above " + AppContext.BaseDirectory);
    }
}
