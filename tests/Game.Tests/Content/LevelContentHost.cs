using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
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

    /// <param name="throughStartup">
    /// Reach the level the way a player does, from the start-up scene through the main menu and
    /// the selection: the persistent objects (the pause panel, the advertising layer with
    /// simulated networks that load in a second) are there too.
    /// </param>
    public LevelContentHost(int patient, bool throughStartup = false)
    {
        var root = GameContent.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
        Host = new HeadlessHost();
        SmileClinic.Game.Tests.Core.GlobalVariablesReset.Reset();
        GlobalVariables.selectedCharacterIndex = patient;
        if (throughStartup)
        {
            var services = Host.Runtime.Services;
            services.Ads = AdNetworks.Simulated(() => Host.Runtime.Time.UnscaledTime, loadSeconds: 1f);
            services.Ping = new SimulatedPingProbe(() => Host.Runtime.Time.UnscaledTime, 20);
            services.Network = new FixedNetworkReachability { IsReachable = true };
        }
        Content = GameContent.Load(Host.Runtime, root, new[] { typeof(GlobalVariables).Assembly }, BuildOrder);
        if (throughStartup)
        {
            Host.LoadScene("Startup");
            if (!Host.RunUntil(() => Runtime.SceneManager.ActiveSceneName == "MainScene", 5f))
                throw new TimeoutException("the start-up scenes did not reach the main menu");
            Host.LoadScene("CharacterSelect");
            GlobalVariables.selectedCharacterIndex = patient;
        }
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

    // ----- working the tools the way a child does -----

    /// <summary>The finger sits this far below a target so that the tool's working end covers it.</summary>
    public Vector2 WorkPoint(SceneObject target) => CanvasPointOf(target) - new Vector2(0, 34);

    /// <summary>Holds a timed tool still over each of its untreated targets for the given time, then lets go.</summary>
    public void HoldOver(int index, float secondsPerTarget)
    {
        var tool = Tool(index);
        Assert.NotEmpty(tool.targetItems);
        var first = true;
        for (var i = 0; i < tool.itemsDone.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            var target = tool.targetItems[tool.targetItems.Count - tool.itemsDone.Count + i];
            var point = WorkPoint(target);
            if (first) Grab(Item(index), point);
            else MoveFinger(point);
            first = false;
            Hold(secondsPerTarget);
            Assert.True(tool.itemsDone[i], $"{Item(index).Name}: target {i} ({target.Name}) not treated after {secondsPerTarget} s");
        }
        Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
        Assert.True(tool.finishedUsingItemMarkHolder!.FindChild("Check")!.ActiveSelf, "the completion mark did not show");
    }

    /// <summary>Holds a timed tool over its targets for its own time per target, with a little room.</summary>
    public void HoldOver(int index) => HoldOver(index, Tool(index).progressTime / Tool(index).itemsProgressSpeed + 0.3f);

    /// <summary>Carries a placing tool onto a target, touches it and lets go.</summary>
    public void Place(int index, SceneObject target)
    {
        Grab(Item(index), WorkPoint(target));
        Hold(0.2f);
        Release(0.3f);
    }

    public void RubAll(int index)
    {
        var tool = Tool(index);
        Assert.NotEmpty(tool.targetItems);
        Grab(Item(index), WorkPoint(tool.targetItems[0]));
        for (var i = 0; i < tool.targetItems.Count; i++)
        {
            if (tool.itemsDone[i]) continue;
            var point = WorkPoint(tool.targetItems[i]);
            MoveFinger(point);
            Rub(point, 2f);
            Assert.True(tool.itemsDone[i], $"{Item(index).Name}: target {i} ({tool.targetItems[i].Name}) not clean after 2 s of rubbing");
            Assert.Equal(0f, tool.fadeoutImages[i].Color.A);
        }
        Release();
        Assert.True(tool.CheckIfAllItemsAreFinished());
    }

    public void MoveFinger(Vector2 to)
    {
        Host.MoveTo(to);
        Host.StepSeconds(0.3f);
    }

    public void PressArrow(SceneObject arrow)
    {
        Assert.True(arrow.ActiveInHierarchy, $"{arrow.Name} is not shown");
        Tap(arrow);
        Host.StepSeconds(1f);
    }

    /// <summary>
    /// Random presses, drags and lets-go anywhere on a panel's card below <paramref name="top"/>
    /// (the close button sits above it), the way a small child plays with a game it does not get.
    /// </summary>
    public void Scribble(int seed, int gestures, int top, int reach = 120, int maxFrames = 4)
    {
        var random = new Random(seed);
        for (var i = 0; i < gestures; i++)
        {
            var at = new Vector2(random.Next(-300, 301), random.Next(-400, top));
            Host.PressAt(at);
            Host.Step(random.Next(1, 4));
            for (var m = random.Next(0, 6); m > 0; m--)
            {
                Host.MoveTo(at += new Vector2(random.Next(-reach, reach + 1), random.Next(-reach, reach + 1)));
                Host.Step(random.Next(1, maxFrames));
            }
            Host.Release();
            Host.Step(random.Next(1, maxFrames + 2));
        }
    }

    /// <summary>The phase on screen has all its quests and its success stars play.</summary>
    public void AssertPhaseFinished(Engine.Particles.ParticleSystem stars, int phase)
    {
        Assert.Equal(Level.phaseQuests[phase], Level.phaseQuestsCompleted[phase]);
        Assert.True(stars.IsPlaying, $"phase {phase + 1} finished without the success stars");
    }

    /// <summary>Every tool still on the tray (and every side tool) can be picked up.</summary>
    public void AssertEveryToolDraggable(string after)
    {
        foreach (var item in Level.allItems)
        {
            if (item == null || item.GetComponent<ItemDragScript>() is not { } drag) continue;
            Assert.True(drag.Enabled, $"after {after}: {item.Name} cannot be dragged");
        }
        foreach (var side in Level.sidetoolsHolder!.Children)
            if (side.GetComponent<ItemDragScript>() is { } drag) Assert.True(drag.Enabled, $"after {after}: side tool {side.Name} cannot be dragged");
    }

    /// <summary>The photo shows the next-patient button (not there before), every phase is counted, and the button leads to the selection.</summary>
    public void TakePhotoAndLeave(SceneObject camera)
    {
        Assert.False(Level.nextPatientButton!.ActiveSelf);
        Tap(camera.FindChild("Icon")!);
        Assert.True(Level.nextPatientButton!.ActiveInHierarchy);
        Assert.Equal(Level.phaseQuests, Level.phaseQuestsCompleted);
        Tap(Level.nextPatientButton!);
        Assert.True(Host.RunUntil(() => Runtime.SceneManager.ActiveSceneName == "CharacterSelect", 2f),
            $"the next-patient button did not lead to CharacterSelect (scene: {Runtime.SceneManager.ActiveSceneName})");
        Host.AssertNoFaults();
    }
}
