/*
 * Plays the game from start-up through the main menu and the selection to the first patient's
 * level, and at each of the three stops prints frame time and allocations. Run drives one headless
 * host along that route, Measure samples a stop, and Frame is the single step that both the
 * warm-up and the counted loop repeat. The caller must already have opened the Raylib window, and
 * keeps ownership of the renderer. Host and draw list are shared by the stops, so each one starts
 * from the state the last left.
 */
using System.Diagnostics;
using Raylib_cs;
using SmileClinic.Desktop.Rendering;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game;
using SmileClinic.Game.Core;

namespace SmileClinic.RendererBench;

/// <summary>
/// The game's real scenes through the whole window path, each frame as the window game runs it:
/// the engine's frame, the draw list, the renderer's draw into the window. Counts the bytes
/// allocated over many steady frames on every thread, not only this one, so a worker that
/// allocates per frame shows too.
/// </summary>
internal static class WindowPath
{
    private const int Warmup = 300;
    private const int Frames = 600;

    public static void Run(Renderer renderer, ScreenInfo screen, TextWriter output)
    {
        var root = GameContent.FindContentRoot(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder");
        // The choice lives in a static and not in the host, so it is set by hand before a scene
        // loads.
        GlobalVariables.selectedCharacterIndex = 0;
        var host = new HeadlessHost(seed: 3);
        // The runtime takes the window's size, because Frame later draws with the runtime's screen
        // and not with the one passed in.
        host.Runtime.Screen.Resize(screen.Width, screen.Height);
        GameContent.Load(host.Runtime, root, new[] { GameScenes.ComponentAssembly }, GameScenes.BuildOrder);
        var list = new DrawList();

        host.LoadScene(GameScenes.Startup);
        Require(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == GameScenes.MainScene, 10f), "the main menu");
        // These steps do not go through the renderer, so a scene is first drawn in Measure's
        // warm-up.
        host.StepSeconds(2f);
        Measure("MainScene", host, renderer, list, output);

        host.TapObject("Canvas/MainMenu/AnimationHolder/PlayPulse/Play");
        Require(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == GameScenes.CharacterSelect, 5f), "the selection");
        host.StepSeconds(2f);
        Measure("CharacterSelect", host, renderer, list, output);

        host.TapObject("Canvas/SelectMenu/AnimationHolder/Window/Content/Patient0/Card");
        Require(host.RunUntil(() => host.Runtime.SceneManager.ActiveSceneName == GameScenes.Level, 6f), "the level");
        host.StepSeconds(1f);
        host.TapObject("Canvas/OpenMouthButton");
        host.StepSeconds(4.5f);
        Measure("Level, mouth open", host, renderer, list, output);
        if (host.Runtime.Faults.Count > 0) output.WriteLine($"  {host.Runtime.Faults.Count} engine fault(s) during the run");
    }

    private static void Require(bool reached, string what)
    {
        // Stops the run here, since the next tap would otherwise look for its object in the wrong
        // scene.
        if (!reached) throw new InvalidOperationException($"{what} did not come");
    }

    private static void Measure(string scene, HeadlessHost host, Renderer renderer, DrawList list, TextWriter output)
    {
        for (var i = 0; i < Warmup; i++) Frame(host, renderer, list);
        // Cache files of the scene's new pictures are written in the background once; not per frame.
        renderer.Art.FinishCacheWrites();
        GC.Collect();
        // Read after the collection and the cache writes, so neither is charged to the frames.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var beforeHere = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++) Frame(host, renderer, list);
        var ms = watch.Elapsed.TotalMilliseconds / Frames;
        // Dividing as double keeps small totals visible: 6,000 bytes allocated once in 600 frames
        // print as 10.0. A figure above the frame thread's own points to another thread.
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Frames;
        var here = (GC.GetAllocatedBytesForCurrentThread() - beforeHere) / (double)Frames;
        output.WriteLine($"Window path, {scene}: {ms:0.00} ms a frame, {list.Count} draw commands, {bytes:0.0} bytes allocated a frame on all threads, {here:0.0} on the frame's own (target 0)");
    }

    private static void Frame(HeadlessHost host, Renderer renderer, DrawList list)
    {
        var runtime = host.Runtime;
        runtime.Tick(host.Clock.NextFrameSeconds());
        list.Clear();
        runtime.BuildDrawList(list);
        Raylib.BeginDrawing();
        renderer.Draw(list, runtime.Screen);
        Raylib.EndDrawing();
        // Closes the engine's frame only once its draw list has been drawn.
        runtime.EndFrame();
    }
}
