/*
 * Locates the content folder from the test's base directory and starts a headless host on it at
 * 720 by 1280, loading the scenes named in the build order.
 */
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Game.Tests.Core;

/// <summary>The game started on the repository's real content, headless, as the desktop starts it.</summary>
public static class FlowContent
{
    public static string Root =>
        GameContent.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

    public static bool HasScene(string name) => File.Exists(Path.Combine(Root, "scenes", name + ".scene.yaml"));

    public static (HeadlessHost Host, GameContent Content) Start(float frameSeconds = 1f / 60f)
    {
        // Static game state outlives a host within the process, so it is cleared before anything
        // of the new run can read it.
        GlobalVariablesReset.Reset();
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        host.Runtime.MakeCurrent();
        host.Runtime.Screen.Resize(720, 1280);
        var content = GameContent.Load(host.Runtime, Root, [GameScenes.ComponentAssembly], GameScenes.BuildOrder);
        return (host, content);
    }
}
