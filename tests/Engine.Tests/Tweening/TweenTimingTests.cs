/*
 * Checks how tweens spend time: duration, speed, delay, loops, easing and the game's time scale.
 * Most tests get a live runtime and a single object from One, start tweens on that object and
 * advance whole frames of Dt, then compare the transform and the tween's own state. Time passes
 * only through the frames a test asks for, so a position can be worked out from the frame count.
 * Tests that look for the end often stop one frame short first, which pins the exact frame of
 * completion.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The starting point is written as a local position; the object has no parent, so tests may
    /// read it back as a world position.
    /// </summary>
    private static (Runtime, SceneObject) One(Vector3 at = default)
    {
        // The null! holds only until the callback assigns the object, so this relies on Live
        // running the callback before it returns.
        SceneObject obj = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            obj = s.CreateObject("Brush");
            obj.LocalPosition = at;
        });
        return (rt, obj);
    }

    /// <summary>
    /// Rounds before the cast, because a cast alone would drop a frame whenever the product fell
    /// just under a whole number. 2.75 s gives 165 frames.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds * 60f);

    [Fact]
    public void A_move_over_a_duration_passes_halfway_and_lands_exactly_keeping_z()
    {
        var (rt, obj) = One(new Vector3(0, 0, 5));
        var completed = 0;
        // The target has two components, so the z of 5 has to come from the object itself. The
        // counter is there to catch a completion callback that runs more than once.
        var t = obj.MoveTo(new Vector2(6, 3), 1f).OnComplete(() => completed++);

        rt.Frames(30, Dt);
        Assert.Equal(3f, obj.Position.X, 3);
        Assert.Equal(1.5f, obj.Position.Y, 3);
        Assert.True(t.IsActive);

        rt.Frames(30, Dt);
        // Compared without a tolerance: the last step has to write the end value itself, not a sum
        // of sixty rounded steps.
        Assert.Equal(new Vector3(6, 3, 5), obj.Position);
        Assert.False(t.IsActive);
        Assert.True(t.IsCompleted);
        // Frames past the end would expose a finished tween that is still being stepped or that
        // reports completion again.
        rt.Frames(10, Dt);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData("move 3 units at 2/s", 1.5f)]
    [InlineData("turn 720 degrees at 360/s", 2f)]
    [InlineData("scale y by 3 at 1.5/s", 2f)]
    public void A_tween_at_a_speed_takes_distance_over_speed(string what, float seconds)
    {
        var (rt, obj) = One();
        // The duration argument is 0 in each case and SetSpeed supplies the time: 3 / 2 = 1.5 s,
        // 720 / 360 = 2 s, and a y scale going from 1 to 4 covers 3 at 1.5 per second, also 2 s.
        var t = what switch
        {
            "move 3 units at 2/s" => obj.MoveTo(new Vector3(3, 0, 0), 0).SetSpeed(2f),
            "turn 720 degrees at 360/s" => obj.RotateBy(720f, 0).SetSpeed(360f),
            _ => obj.ScaleTo(new Vector2(1, 4), 0).SetSpeed(1.5f),
        };

        rt.Frames(FramesFor(seconds) - 1, Dt);
        Assert.True(t.IsActive, "one frame before the end it still runs");
        Assert.Equal(seconds, t.Duration, 4);

        rt.Frame(Dt);
        Assert.True(t.IsCompleted);
        // The first letter of the case name picks the property the tween drives: m for position, t
        // for angles, anything else for scale.
        Assert.Equal(t.EndValue, what[0] == 'm' ? obj.Position : what[0] == 't' ? obj.LocalEulerAngles : obj.LocalScale);
    }

    [Fact]
    public void The_speed_is_turned_into_a_duration_when_the_tween_starts_after_its_delay()
    {
        var (rt, obj) = One();
        var t = obj.MoveTo(new Vector3(3, 0, 0), 0).SetSpeed(2f).SetDelay(0.5f);

        rt.Frames(15, Dt);
        obj.Position = new Vector3(-1, 0, 0); // moved during the delay: 4 units to go
        // Delay plus travel is 0.5 + 4 / 2 = 2.5 s, or 150 frames. 15 have run, so 134 more stop
        // at frame 149, one short of the end. A duration fixed at creation would be 3 / 2 = 1.5 s
        // and would already have finished.
        rt.Frames(FramesFor(2.5f) - 16, Dt);
        Assert.True(t.IsActive);
        Assert.Equal(2f, t.Duration, 4);

        rt.Frame(Dt);
        Assert.True(t.IsCompleted);
        Assert.Equal(new Vector3(3, 0, 0), obj.Position);
    }

    [Fact]
    public void Nothing_moves_during_the_delay()
    {
        var (rt, obj) = One();
        var t = obj.MoveLocalX(2f, 1f).SetDelay(0.5f);

        // 27 frames are 0.45 s, three frames short of the end of the delay.
        rt.Frames(27, Dt);
        Assert.Equal(0f, obj.LocalPosition.X);
        Assert.False(t.IsStarted);

        rt.Frames(33, Dt); // 1.0 s: half-way through the move
        Assert.Equal(1f, obj.LocalPosition.X, 3);
        rt.Frames(30, Dt);
        Assert.True(t.IsCompleted);
    }

    // MoveX to 4 over 1 s from 0, linear unless said otherwise.
    [Theory]
    [InlineData(3, LoopType.Loop, 0.5f, 2f, true)]
    [InlineData(3, LoopType.Loop, 1.25f, 1f, true)] // restarted from the start
    [InlineData(3, LoopType.Loop, 2.75f, 3f, true)]
    [InlineData(3, LoopType.Loop, 3f, 4f, false)]
    [InlineData(3, LoopType.PingPong, 1.25f, 3f, true)] // on the way back
    [InlineData(3, LoopType.PingPong, 3f, 4f, false)] // an odd number of legs ends at the far end
    [InlineData(2, LoopType.PingPong, 1.5f, 2f, true)]
    [InlineData(2, LoopType.PingPong, 2f, 0f, false)] // two periods: back at the start
    [InlineData(-1, LoopType.PingPong, 2.25f, 1f, true)]
    [InlineData(-1, LoopType.Loop, 10.25f, 1f, true)]
    [InlineData(5, LoopType.None, 1f, 4f, false)] // no loop mode: one pass whatever the count
    public void Loops_and_ping_pong_follow_the_pass_count(int loops, LoopType type, float seconds, float expectedX, bool active)
    {
        var (rt, obj) = One();
        var completed = 0;
        // Each pass takes one second, so the fraction of the current pass gives x. Loop at 2.75 s
        // is 0.75 into the third pass, 4 * 0.75 = 3; PingPong at 1.25 s is a quarter of the way
        // back, 4 * (1 - 0.25) = 3. A count of -1 is still running after ten passes.
        var t = obj.MoveX(4f, 1f).SetLoops(loops, type).OnComplete(() => completed++);

        rt.Frames(FramesFor(seconds), Dt);

        Assert.Equal(expectedX, obj.Position.X, 3);
        Assert.Equal(active, t.IsActive);
        // Completion belongs to the whole run and not to each pass, so the count stays 0 while the
        // tween is active.
        Assert.Equal(active ? 0 : 1, completed);
    }

    [Fact]
    public void The_way_back_of_a_ping_pong_plays_the_curve_in_reverse()
    {
        var (rt, obj) = One();
        // OutQuad at half time is 1 - 0.5 * 0.5 = 0.75, so x is 3. Easing the way back afresh from
        // 4 to 0 would give 1 at its middle, which is how the second check tells the two apart.
        obj.MoveX(4f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.PingPong);

        rt.Frames(30, Dt);
        Assert.Equal(4f * 0.75f, obj.Position.X, 3);
        rt.Frames(60, Dt); // half-way back: the same place as half-way out
        Assert.Equal(4f * 0.75f, obj.Position.X, 3);
    }

    [Fact]
    public void Tweens_on_x_and_on_y_share_an_object()
    {
        var (rt, obj) = One(new Vector3(0, 0, 7));
        obj.MoveX(2f, 1f);
        // Ends half a second before the x tween. The final check fails if the longer tween writes
        // back an old y, or if either one touches z.
        obj.MoveY(-3f, 0.5f);

        rt.Frames(60, Dt);

        Assert.Equal(new Vector3(2, -3, 7), obj.Position);
    }

    [Fact]
    public void A_move_from_jumps_to_the_given_point_and_comes_back()
    {
        var (rt, obj) = One(new Vector3(1, 1, 2));
        // The jump happens in the call itself, before any frame and in spite of the delay; only
        // the way back waits.
        obj.MoveFrom(new Vector2(5, 5), 1f).SetDelay(0.2f);
        Assert.Equal(new Vector3(5, 5, 2), obj.Position);

        // 72 frames are 1.2 s, the delay plus the duration.
        rt.Frames(72, Dt);

        Assert.Equal(new Vector3(1, 1, 2), obj.Position);
    }

    [Fact]
    public void Local_moves_follow_the_parent_and_world_turns_allow_for_it()
    {
        SceneObject parent = null!, child = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            parent = s.CreateObject("Tray");
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalEulerAngles = new Vector3(0, 0, 30);
            child = s.CreateObject("Mirror", parent);
        });
        child.MoveLocalY(2f, 1f);
        // The parent is turned by 30 degrees, so a world angle of 90 needs a local angle of 60.
        child.RotateToWorld(90f, 1f);

        rt.Frames(60, Dt);

        Assert.Equal(2f, child.LocalPosition.Y, 4);
        Assert.Equal(90f, child.WorldRotationZ, 3);
        Assert.Equal(60f, child.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Tweens_run_on_scaled_game_time()
    {
        var (rt, obj) = One();
        var t = obj.MoveX(4f, 1f);
        // Sixty frames now pass only half a second of game time, which leaves the one-second move
        // at its middle.
        rt.Time.TimeScale = 0.5f;

        rt.Frames(60, Dt);

        Assert.Equal(2f, obj.Position.X, 3);
        Assert.True(t.IsActive);
    }
}
