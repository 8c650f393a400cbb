using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Core;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Content;

/// <summary>
/// The real game content in a headless host: the build list the game uses, the Level scene
/// loaded for one patient, and pointer helpers that find targets on the live objects.
/// </summary>
public sealed class LevelContentHost
{
    public static readonly IReadOnlyList<string> BuildOrder = SmileClinic.Game.GameScenes.BuildOrder;

    /// <summary>Covers the opening sequence (about 4.2 s) with a little room.</summary>
    public const float OpeningSeconds = 4.5f;

    public LevelContentHost(int patient)
    {
        var root = GameContent.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        Host = new HeadlessHost();
        SmileClinic.Game.Tests.Core.GlobalVariablesReset.Reset();
        GlobalVariables.selectedCharacterIndex = patient;
        Content = GameContent.Load(Host.Runtime, root, new[] { typeof(GlobalVariables).Assembly }, BuildOrder);
        Host.LoadScene("Level");
        Level = LevelManager.levelManager ?? throw new InvalidOperationException("the Level scene published no level manager");
    }

    public HeadlessHost Host { get; }
    public GameContent Content { get; }
    public LevelManager Level { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>Errors in the log, except the build list's scenes that do not exist yet.</summary>
    public IReadOnlyList<string> UnexpectedErrors() =>
        Host.LogLines.Lines
            .Where(l => l.Level == LogLevel.Error && !l.Message.Contains("is in the build list but", StringComparison.Ordinal))
            .Select(l => l.Message)
            .ToList();

    public void AssertHealthy()
    {
        Host.AssertNoFaults();
        var errors = UnexpectedErrors();
        Assert.True(errors.Count == 0, $"{errors.Count} error(s) logged:\n" + string.Join("\n", errors));
    }

    public SceneObject Item(int index) => Level.allItems[index];

    public HoldItemOverItem Tool(int index) =>
        Item(index).GetComponent<HoldItemOverItem>() ?? throw new InvalidOperationException($"tool {index} has no hold-over-target behaviour");

    /// <summary>Where an object is on the reference canvas (720 x 1280, origin centre, y up).</summary>
    public Vector2 CanvasPointOf(SceneObject obj) => Runtime.Screen.ScreenToCanvas(Host.ScreenPointOf(obj));

    public void PressOpenMouth()
    {
        Host.Tap(CanvasPointOf(Host.Require("Canvas/OpenMouthButton")));
        Host.StepSeconds(OpeningSeconds);
    }

    public void Tap(SceneObject obj) => Host.Tap(CanvasPointOf(obj));

    /// <summary>Picks a tool up where it lies and carries the finger to a point, over a few frames.</summary>
    public void Grab(SceneObject tool, Vector2 to, float seconds = 0.4f)
    {
        var from = CanvasPointOf(tool);
        Host.PressAt(from);
        Host.Step();
        var frames = Host.FramesFor(seconds);
        for (var i = 1; i <= frames; i++)
        {
            Host.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            Host.Step();
        }
    }

    /// <summary>Holds the finger still for a while.</summary>
    public void Hold(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Rubs around a point: small strokes right-up then left-down, so half the frames move up and right.</summary>
    public void Rub(Vector2 around, float seconds)
    {
        var frames = Host.FramesFor(seconds);
        for (var i = 0; i < frames; i++)
        {
            var phase = (i / 4) % 2 == 0 ? 1f : -1f;
            var k = (i % 4) / 4f;
            Host.MoveTo(around + phase * new Vector2(-12 + 24 * k, -6 + 12 * k));
            Host.Step();
        }
    }

    /// <summary>Lets go and waits for the tool to glide home.</summary>
    public void Release(float settleSeconds = 1.2f)
    {
        Host.Release();
        Host.StepSeconds(settleSeconds);
    }
}
