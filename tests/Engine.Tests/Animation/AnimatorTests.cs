/*
 * Pins down how an Animator advances time, writes curves and sends events, using clips built in
 * code instead of controller files. Most tests take a one-state scene from Single, run a number of
 * equal frames and compare the pose, NormalizedTime or the recorder's list with values worked out
 * from the elapsed time. The others build their own scene where they need child paths, sprites, a
 * state speed or an animator added late. SceneRig's opening frame lasts 0 s, so elapsed time is
 * simply the frames run by the test.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;

namespace SmileClinic.Engine.Tests.Animation;

public class AnimatorTests
{
    // 1/8 s frames add up exactly, so "reaching the end" is not at the mercy of rounding.
    private const float Step = 0.125f;

    /// <summary>
    /// Gives one object an animator whose only state, S, plays the clip. The recorder sits on that
    /// same object, where the animator's events reach it.
    /// </summary>
    private static (Runtime Rt, Animator Animator, EventRecorder Recorder, SceneObject Obj) Single(AnimationClip clip)
    {
        Animator animator = null!;
        EventRecorder recorder = null!;
        SceneObject obj = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            obj = s.CreateObject("Obj");
            recorder = obj.AddComponent<EventRecorder>();
            animator = obj.AddComponent<Animator>();
            animator.Controller = new AnimatorController("One").AddState("S", clip);
        });
        return (rt, animator, recorder, obj);
    }

    /// <summary>
    /// Moves x from 0 to 10 in 1 s at an even rate, so x is ten times the position within the clip,
    /// and NormalizedTime equals seconds at speed 1.
    /// </summary>
    private static AnimationClip MoveX(bool loop) =>
        new AnimationClip("MoveX", 1f, loop).AddCurve(new AnimationCurve("", AnimatedProperty.PositionX, new[] { new Keyframe(0, 0), new Keyframe(1, 10) }));

    /// <summary>
    /// Time is frames / 8. In the last row 18 frames give 2.25, two full loops and a quarter, so x
    /// is 2.5 while NormalizedTime keeps the whole 2.25.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 0.5f, 5f)]
    [InlineData(false, 8, 1.0f, 10f)]
    [InlineData(false, 12, 1.5f, 10f)]   // finished: holds the last pose, time keeps counting
    [InlineData(true, 12, 1.5f, 5f)]     // halfway through the second loop
    [InlineData(true, 18, 2.25f, 2.5f)]
    public void NormalizedTime_grows_past_one_and_counts_loops(bool loop, int frames, float normalized, float x)
    {
        var (rt, animator, _, obj) = Single(MoveX(loop));
        rt.Frames(frames, Step);
        Assert.Equal(normalized, animator.NormalizedTime, 4);
        Assert.Equal(x, obj.LocalPosition.X, 3);
    }

    /// <summary>
    /// An event fires on the frame that reaches its time, the clip's end included: at 1.0 it is
    /// silent after 7 frames (0.875 s) and fires on the eighth. In a loop, 24 frames cover 3 s, so
    /// an event at 0.5 fires at 0.5, 1.5 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 7, 0)]   // one frame short of the end
    [InlineData(false, 1.0f, 8, 1)]   // exactly at the end
    [InlineData(false, 1.0f, 40, 1)]  // long after: still once
    [InlineData(false, 0f, 8, 1)]     // at the very start
    [InlineData(true, 1.0f, 24, 3)]   // end of each of three loops
    [InlineData(true, 0.5f, 3, 0)]
    [InlineData(true, 0.5f, 4, 1)]
    [InlineData(true, 0.5f, 24, 3)]
    [InlineData(true, 0f, 24, 4)]     // start of loops 1..4 (the fourth starts at t = 3)
    public void Events_fire_once_per_pass(bool loop, float eventTime, int frames, int expected)
    {
        var clip = MoveX(loop).AddEvent(new AnimationEvent(eventTime, "End"));
        var (rt, _, recorder, _) = Single(clip);
        rt.Frames(frames, Step);
        Assert.Equal(expected, recorder.Calls.Count(c => c == "End"));
    }

    [Fact]
    public void A_long_frame_fires_every_passed_event_in_time_order()
    {
        // The events are added as C, A, B, so the expected order can come only from their times.
        // The frame ends at 0.333 s, past 0.3 but well before End at 0.9.
        var clip = new AnimationClip("Burst", 1f)
            .AddEvent(new AnimationEvent(0.3f, "C"))
            .AddEvent(new AnimationEvent(0.1f, "A"))
            .AddEvent(new AnimationEvent(0.2f, "B"))
            .AddEvent(new AnimationEvent(0.9f, "End"));
        var (rt, _, recorder, _) = Single(clip);
        rt.Frame(1f / 3f);
        Assert.Equal(new[] { "A", "B", "C" }, recorder.Calls);
    }

    [Fact]
    public void A_long_frame_across_loop_boundaries_fires_each_loop_in_order()
    {
        // A falls at 0.05 plus multiples of 0.2, B at 0.15 plus the same. The second frame begins
        // inside the second loop, so it opens with B at 0.35 and then crosses into the next two
        // loops.
        var clip = new AnimationClip("Tick", 0.2f, loop: true)
            .AddEvent(new AnimationEvent(0.05f, "A"))
            .AddEvent(new AnimationEvent(0.15f, "B"));
        var (rt, _, recorder, _) = Single(clip);
        rt.Frame(1f / 3f); // 0.05 0.15 0.25
        rt.Frame(1f / 3f); // 0.35 0.45 0.55 0.65
        Assert.Equal("A B A B A B A", string.Join(" ", recorder.Calls));
    }

    [Fact]
    public void A_failing_event_handler_is_reported_and_the_next_event_still_fires()
    {
        // Both events share the time 0.1, so they fire in the order they were added. The second
        // frame shows that neither is sent again, not even the one that threw.
        var clip = new AnimationClip("Bad", 1f).AddEvent(new AnimationEvent(0.1f, "Boom")).AddEvent(new AnimationEvent(0.1f, "A"));
        var (rt, _, recorder, _) = Single(clip);
        rt.Frames(2, Step);
        Assert.Equal(new[] { "Boom", "A" }, recorder.Calls);
        Assert.Equal(1, rt.Faults.Count);
        Assert.Contains("event handler failed", rt.Faults.Recent[0]);
    }

    /// <summary>
    /// Six frames are 0.75 s, which gives x 7.5 and alpha 0.25, with the light off since 0.5 s. Ten
    /// frames run past the end, so the last pose holds.
    /// </summary>
    [Theory]
    [InlineData(2, 2.5f, true, 0.75f)]
    [InlineData(6, 7.5f, false, 0.25f)]
    [InlineData(10, 10f, false, 0f)]
    public void Curves_reach_objects_by_child_path_and_switch_active(int frames, float fingerX, bool lightOn, float fingerAlpha)
    {
        SceneObject finger = null!, light = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            var obj = s.CreateObject("Robot");
            var hand = s.CreateObject("Hand", obj);
            finger = s.CreateObject("Finger", hand);
            finger.AddComponent<TintTarget>();
            light = s.CreateObject("Light", hand);
            // Paths start below the animator's own object, so they read Hand/Finger and not
            // Robot/Hand/Finger.
            var clip = new AnimationClip("Wave", 1f)
                .AddCurve(new AnimationCurve("Hand/Finger", AnimatedProperty.PositionX, new[] { new Keyframe(0, 0), new Keyframe(1, 10) }))
                .AddCurve(new AnimationCurve("Hand/Finger", AnimatedProperty.ColorA, new[] { new Keyframe(0, 1), new Keyframe(1, 0) }))
                .AddCurve(new AnimationCurve("Hand/Light", AnimatedProperty.Active, new[] { Keyframe.Flag(0, true), Keyframe.Flag(0.5f, false) }));
            obj.AddComponent<Animator>().Controller = new AnimatorController("Robot").AddState("Wave", clip);
        });
        rt.Frames(frames, Step);
        Assert.Equal(fingerX, finger.LocalPosition.X, 3);
        Assert.Equal(fingerAlpha, finger.GetComponent<TintTarget>()!.Color.A, 3);
        Assert.Equal(lightOn, light.ActiveSelf);
    }

    [Fact]
    public void Play_of_an_unknown_state_warns_with_the_object_and_state_and_keeps_playing()
    {
        var (rt, animator, _, _) = Single(MoveX(false));
        var log = new SmileClinic.Engine.Services.MemoryLogSink();
        // The sink is added after the scene has started, so it holds just what is logged from here
        // on.
        rt.Log.AddSink(log);
        animator.Play("Nowhere");
        Assert.Contains(log.Lines, l => l.Level == SmileClinic.Engine.Services.LogLevel.Warning && l.Message.Contains("'Obj'") && l.Message.Contains("'Nowhere'"));
        Assert.True(animator.IsInState("S"));
    }

    [Fact]
    public void Play_restarts_the_state_and_can_start_part_way()
    {
        var (rt, animator, _, obj) = Single(MoveX(false));
        rt.Frames(6, Step);
        animator.Play("S");
        // Play puts the time back to 0, so this step gives 0.125 and x 1.25 instead of going on
        // from 0.75. Starting at 0.5, the same step gives 0.625 and x 6.25.
        rt.Frame(Step);
        Assert.Equal(1.25f, obj.LocalPosition.X, 3);
        animator.Play("S", 0, 0.5f);
        rt.Frame(Step);
        Assert.Equal(6.25f, obj.LocalPosition.X, 3);
    }

    [Fact]
    public void Speeds_of_animator_and_state_multiply()
    {
        Animator animator = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            animator = s.CreateObject("Obj").AddComponent<Animator>();
            animator.Controller = new AnimatorController("Fast").AddState("S", MoveX(false), speed: 2f);
        });
        // State speed 2 times 0.5 is normal speed, so four steps give 0.5. Only the 0 s opening
        // frame ran before this line, so no time has passed at the other speed.
        animator.Speed = 0.5f;
        rt.Frames(4, Step);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void Sprite_keys_are_written_when_the_key_changes_not_every_frame()
    {
        SpriteTarget sprite = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            var obj = s.CreateObject("Obj");
            sprite = obj.AddComponent<SpriteTarget>();
            var clip = new AnimationClip("Blink", 1f).AddCurve(new AnimationCurve("", AnimatedProperty.Sprite,
                new[] { Keyframe.Sprite(0, "open"), Keyframe.Sprite(0.5f, "shut") }));
            obj.AddComponent<Animator>().Controller = new AnimatorController("Eye").AddState("Blink", clip);
        });
        rt.Frames(3, Step);
        Assert.Equal("open", sprite.SpriteName);
        rt.Frames(5, Step);
        Assert.Equal("shut", sprite.SpriteName);
        // Eight frames have run, but the sprite may be written only twice, once for each key: at
        // the start and at 0.5 s.
        Assert.Equal(2, sprite.Writes);
    }

    [Fact]
    public void Enabled_curves_switch_the_named_behaviour()
    {
        EventRecorder recorder = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            var obj = s.CreateObject("Obj");
            recorder = obj.AddComponent<EventRecorder>();
            // An enabled curve needs the type name of the behaviour it switches, given as the last
            // argument; nameof keeps it right when the class is renamed.
            var clip = new AnimationClip("Off", 1f).AddCurve(new AnimationCurve("", AnimatedProperty.Enabled,
                new[] { Keyframe.Flag(0, true), Keyframe.Flag(0.5f, false) }, nameof(EventRecorder)));
            obj.AddComponent<Animator>().Controller = new AnimatorController("Switch").AddState("Off", clip);
        });
        rt.Frames(2, Step);
        Assert.True(recorder.Enabled);
        rt.Frames(3, Step);
        Assert.False(recorder.Enabled);
    }

    [Fact]
    public void A_copied_animator_starts_fresh_and_shares_the_controller()
    {
        var (rt, animator, _, obj) = Single(MoveX(false));
        rt.Frames(6, Step);
        var copy = rt.Instantiate(obj);
        rt.Frame(Step);
        var copied = copy.GetComponent<Animator>()!;
        Assert.Same(animator.Controller, copied.Controller);
        // The copy starts its clip at 0 instead of taking over the original's 0.75, so one step
        // later they stand at 0.125 and 0.875.
        Assert.Equal(0.125f, copied.NormalizedTime, 4);
        Assert.Equal(0.875f, animator.NormalizedTime, 4);
    }

    [Fact]
    public void An_animator_added_from_code_finds_children_created_after_it()
    {
        var (rt, _) = SceneRig.Run(s => s.CreateObject("Root"));
        var obj = rt.Find("Root")!;
        var animator = obj.AddComponent<Animator>(); // enabled at once: the scene is live
        animator.Controller = new AnimatorController("Late").AddState("S", new AnimationClip("Slide", 1f)
            .AddCurve(new AnimationCurve("Child", AnimatedProperty.PositionX, new[] { new Keyframe(0, 0), new Keyframe(1, 10) })));
        // The child appears only after the controller was assigned, so its path must not be given
        // up as missing before the next frame. Four steps then bring x to 5.
        var child = new SceneObject("Child");
        child.SetParent(obj);
        rt.Frames(4, Step);
        Assert.Equal(5f, child.LocalPosition.X, 3);
    }
}
