/*
 * Measures the managed memory that whole host frames allocate once a level has settled, and
 * expects exactly zero. Each test builds a level, puts its tools at rest, gliding or held over a
 * target, and hands the host to AllocatedOverFrames. A zero would also come from tools that do
 * nothing, so each test then checks that the intended state or work really lasted through the
 * measurement.
 */
using System.Numerics;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>
/// Every tool of the row runs every frame, and a held tool runs its overlap rules every physics
/// step: neither may leave garbage behind. Whole frames are measured, engine included, with the
/// persistent sound manager present as in the running game.
/// </summary>
public sealed class ToolFrameAllocationTests
{
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 120;

    /// <summary>
    /// Each value picks a tool set-up in the switch of the held-tool test; Timed has no arm of its
    /// own and takes the default, which changes nothing.
    /// </summary>
    public enum HeldWork { Timed, FadeAndShrink, RubbingWithSound, AnimatedWithParticles, PrerequisiteBlinking }

    /// <summary>
    /// Gives the manager a sponge clip, so the rubbing case has a real source to play.
    /// </summary>
    private static void AddSoundManager(Scene scene)
    {
        var holder = scene.CreateObject("SoundManager");
        var manager = holder.AddComponent<SoundManager>();
        var source = holder.AddComponent<AudioSource>();
        source.Clip = new AudioClip("Sponge", 1000, new float[100]);
        manager.spongeSound = source;
    }

    /// <summary>
    /// The frame counter runs on from warm-up into measurement, so a beforeFrame action sees one
    /// unbroken sequence. Its own allocations are measured too, so it must make none.
    /// </summary>
    private static long AllocatedOverFrames(HeadlessHost host, Action<int>? beforeFrame = null)
    {
        var frame = 0;
        return AllocationMeter.SteadyStateBytes(() =>
        {
            beforeFrame?.Invoke(frame++);
            host.Step();
        }, steps: MeasuredFrames, warmupSteps: WarmUpFrames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tools_at_rest_or_gliding_home_allocate_nothing(bool gliding)
    {
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0, 1, 2), new[]
        {
            new ToolSetup("Brush"), new ToolSetup("Mirror", t => t.swapItemGraphics = true), new ToolSetup("Tapper", Kind: ToolKind.Taping),
        }, targetCount: 2, extra: (scene, _) => AddSoundManager(scene));
        if (gliding)
        {
            foreach (var tool in f.Tools)
            {
                var drag = tool.GetComponent<ItemDragScript>()!;
                // The low speed and the offset, 500 units away (400 across, 300 up), keep the
                // glide going past the 60 warm-up and 120 measured frames.
                drag.draggingSpeed = 0.5f;
                tool.LocalPosition += new Vector3(400, 300, 0);
                drag.returningToStartPosition = true;
            }
        }

        var bytes = AllocatedOverFrames(f.Host);

        Assert.Equal(0, bytes);
        // If the tool had reached home early, part of the measurement would have covered a tool at
        // rest.
        Assert.Equal(gliding, f.Drag(0).returningToStartPosition);
        f.Host.AssertNoFaults();
    }

    [Theory]
    [InlineData(HeldWork.Timed)]
    [InlineData(HeldWork.FadeAndShrink)]
    [InlineData(HeldWork.RubbingWithSound)]
    [InlineData(HeldWork.AnimatedWithParticles)]
    [InlineData(HeldWork.PrerequisiteBlinking)]
    public void A_tool_held_over_its_target_allocates_nothing(HeldWork work)
    {
        // Only the brush gets this set-up; the blinking case also needs the links between both
        // tools made further down.
        Action<HoldItemOverItem> configure = work switch
        {
            HeldWork.FadeAndShrink => t => { t.fadeout = true; t.scale = true; },
            HeldWork.RubbingWithSound => t => { t.rub = true; t.soundNeedsToPlayWhenOnTarget = true; t.soundName = "SpongeSound"; },
            HeldWork.AnimatedWithParticles => t =>
            {
                t.itemAnimatedWhenOverItem = true;
                t.animationName = "Working";
                t.itemParticlePlayWhenOverItem = true;
            },
            HeldWork.PrerequisiteBlinking => t => t.itemNeedsToBeDoneBeforeThisOne = true,
            _ => _ => { },
        };
        var blinking = work == HeldWork.PrerequisiteBlinking;
        // A progressTime of 1000 keeps either tool from finishing during the run, and it is set
        // after configure so that no case can override it.
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0, 1), new[]
        {
            new ToolSetup("Spray", t => { t.itemDependsOnThisItem = blinking; t.progressTime = 1000f; }),
            new ToolSetup("Brush", t => { configure(t); t.progressTime = 1000f; }),
        }, targetCount: 1, extra: (scene, fx) =>
        {
            AddSoundManager(scene);
            // The links go both ways: the spray names the brush as waiting for it, and the brush
            // names the spray as the tool to be used first.
            if (!blinking) return;
            fx.Tool(0).itemThatDependsOnThisItem = fx.Tool(1);
            fx.Tool(1).itemThatNeedToBeDone = fx.Tool(0);
        });
        var brush = f.Tool(1);
        f.Grab(f.Tools[1]);
        f.MoveFingerTo(f.Targets[0]);
        // Read once, so the rubbing finger swings about a fixed point instead of drifting.
        var screen = f.ScreenOf(f.Targets[0]);
        // Progress counts down, so this starting value is what the later reading must fall below.
        var before = brush.progressTimeByItem[0];

        // A rubbing finger moves right and back every other frame; the others hold still.
        var bytes = AllocatedOverFrames(f.Host, work == HeldWork.RubbingWithSound
            ? frame => f.Host.MoveToScreen(screen + new Vector2(frame % 2, 0))
            : null);

        Assert.Equal(0, bytes);
        Assert.True(f.Drag(1).isHoldingItem);
        // A blocked brush makes no progress, so the blinking case looks for the spray's animation
        // instead; the other cases must have used up more than 0.5 of their time.
        if (blinking) Assert.Equal("ItemBlinking", f.Tool(0).anim!.CurrentStateName);
        else Assert.True(brush.progressTimeByItem[0] < before - 0.5f, $"the tool did no work: {brush.progressTimeByItem[0]}");
        f.Host.AssertNoFaults();
    }
}
