using System.Diagnostics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;
using SmileClinic.Game.Core;

namespace SmileClinic.Bench;

/// <summary>
/// The game on the repository's real content in a headless host, started the way the desktop
/// starts it. Disposing destroys every object, so the game's process-wide singletons (the
/// sound manager) let go of this run before the next case makes its own.
/// </summary>
public sealed class GameBenchHost : IDisposable
{
    private GameBenchHost(HeadlessHost host, double contentMs)
    {
        Host = host;
        ContentLoadMs = contentMs;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public double ContentLoadMs { get; }
    public string ActiveScene => Runtime.SceneManager.ActiveSceneName;

    public static string ContentRoot =>
        GameContent.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

    public static GameBenchHost Start()
    {
        GlobalVariables.selectedCharacterIndex = 0;
        GlobalVariables.playLoadingDepart = false;
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        host.Runtime.Screen.Resize(720, 1280);
        var start = Stopwatch.GetTimestamp();
        GameContent.Load(host.Runtime, ContentRoot, new[] { GameScenes.ComponentAssembly }, GameScenes.BuildOrder);
        return new GameBenchHost(host, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    public bool HasScene(string name) => File.Exists(Path.Combine(ContentRoot, "scenes", name + ".scene.yaml"));

    /// <summary>From the start-up scene through the intro and the splash to the live main menu.</summary>
    public void RunToMainMenu()
    {
        Host.LoadScene(GameScenes.Startup);
        if (!Host.RunUntil(() => ActiveScene == GameScenes.MainScene, 10f))
            throw new InvalidOperationException($"the main menu did not come within 10 s of game time (scene '{ActiveScene}')");
    }

    public int Faults => Runtime.Faults.Count;

    public string FaultReport => string.Join("\n", Runtime.Faults.Recent);

    public void Dispose()
    {
        Runtime.MakeCurrent();
        foreach (var scene in Runtime.LoadedScenes().ToList())
            foreach (var root in scene.Roots.ToList())
                Runtime.Destroy(root);
        Host.Step();
    }
}
