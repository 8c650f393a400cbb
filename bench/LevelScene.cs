using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;
using SmileClinic.Game.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Bench;

/// <summary>
/// The real Level scene with a patient (the bunny unless told otherwise) loaded and the mouth
/// opened, headless, shared by the idle and the dragging case. A frame is what the desktop game does each frame: run the
/// frame up to drawing, build the draw list into a reused list, end the frame.
/// </summary>
public sealed class LevelScene(int patient = 0)
{
    /// <summary>The opening sequence runs about 4.2 s.</summary>
    private const float OpeningSeconds = 4.5f;

    private const int SettleFrames = 2000;

    private readonly DrawList _drawList = new();
    private HeadlessHost _host = null!;

    public Runtime Runtime => _host.Runtime;
    public LevelManager Level { get; private set; } = null!;
    public int DrawCommands => _drawList.Count;
    public bool Loaded { get; private set; }

    public void Load()
    {
        if (Loaded) return;
        var root = GameContent.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        _host = new HeadlessHost(seed: 7);
        HoldItemOverItem.countth = 0;
        LevelManager.levelManager = null;
        GameContent.Load(_host.Runtime, root, new[] { typeof(GlobalVariables).Assembly }, SmileClinic.Game.GameScenes.BuildOrder);
        // Startup first, as in the game: it leaves the sound manager and the music behind for the whole run.
        _host.LoadScene("Startup");
        // Picked after the start-up, which sets the process-wide state up afresh.
        GlobalVariables.selectedCharacterIndex = patient;
        _host.LoadScene("Level");
        if (SmileClinic.Game.Sound.SoundManager.Instance is null) throw new InvalidOperationException("no sound manager came with the Startup scene");
        Level = LevelManager.levelManager ?? throw new InvalidOperationException("the Level scene published no level manager");

        _host.Tap(CanvasPointOf(_host.Require("Canvas/OpenMouthButton")));
        _host.StepSeconds(OpeningSeconds);
        var first = Level.allItems[Level.thisCharacterItemsIndices[0]];
        if (!first.ActiveInHierarchy) throw new InvalidOperationException($"{first.Name} is not on the tray after the opening");
        Loaded = true;

        // The JIT compiles hot methods a second time, in the background, a while after they got
        // hot; a game that has run for a few seconds has that code. Without the pause the figures
        // measure first-tier code (about 0.25 ms a frame here, against 0.03 ms).
        for (var i = 0; i < SettleFrames; i++) Frame();
        Thread.Sleep(500);
        for (var i = 0; i < SettleFrames; i++) Frame();
    }

    public void Frame()
    {
        var runtime = _host.Runtime;
        runtime.Tick(_host.Clock.NextFrameSeconds());
        _drawList.Clear();
        runtime.BuildDrawList(_drawList);
        runtime.EndFrame();
    }

    /// <summary>Queues a pointer event for the next frame, at a canvas point.</summary>
    public void Pointer(InputEvent e) => _host.Runtime.Input.Enqueue(e);

    /// <summary>Runs frames for a while of game time (set-up moves, not measured).</summary>
    public void Run(float seconds) => _host.StepSeconds(seconds);

    public Vector2 ScreenPointOf(SceneObject obj) => _host.ScreenPointOf(obj);

    public Vector2 CanvasPointOf(SceneObject obj) => Runtime.Screen.ScreenToCanvas(_host.ScreenPointOf(obj));

    public Vector2 CanvasToScreen(Vector2 canvas) => Runtime.Screen.CanvasToScreen(canvas);

    public SceneObject Require(string path) => _host.Require(path);

    public int Faults => _host.Runtime.Faults.Count;
}
