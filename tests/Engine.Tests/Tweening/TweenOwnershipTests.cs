/*
 * Checks how tweens follow the object that owns them: they end when it is destroyed, hold still
 * while it is inactive, and can be cancelled per owner. Further tests cover completion callbacks
 * and memory use. The tests build a small live scene, start tweens on its objects and step the
 * runtime by fixed frames, so expected positions follow from counting frames.
 */
using SmileClinic.Engine.Hosting;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Engine.Tests.Tweening;

public class TweenOwnershipTests
{
    /// <summary>
    /// At 60 frames a second, 30 frames take a one-second tween halfway and 60 finish it.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Gives a parent with one child, so that a test can act on the owner itself or on its parent.
    /// The locals are filled by the scene builder, which has run by the time Live returns, because
    /// Live steps a frame to apply the load.
    /// </summary>
    private static (Runtime, SceneObject Holder, SceneObject Obj) Nested()
    {
        SceneObject holder = null!, obj = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            holder = s.CreateObject("Holder");
            obj = s.CreateObject("Pick", holder);
        });
        return (rt, holder, obj);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_owner_or_its_parent_stops_the_tween_for_good(bool destroyParent)
    {
        var (rt, holder, obj) = Nested();
        var completed = 0;
        var t = obj.MoveX(4f, 1f).OnComplete(() => completed++);
        rt.Frames(30, Dt);

        (destroyParent ? holder : obj).Destroy();
        rt.Frame(Dt);

        Assert.False(t.IsActive);
        Assert.Equal(0, rt.Tweens.ActiveCount);
        // These frames go well past the second the tween would have needed, so a completion that
        // was merely delayed would be caught.
        rt.Frames(60, Dt);
        Assert.Equal(0, completed);
        Assert.Equal(0, rt.Faults.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_owner_holds_the_tween_still_and_it_resumes_on_activation(bool deactivateParent)
    {
        var (rt, holder, obj) = Nested();
        var t = obj.MoveX(4f, 1f);
        rt.Frames(30, Dt);
        var switched = deactivateParent ? holder : obj;

        switched.SetActive(false);
        rt.Frames(60, Dt);
        Assert.True(t.IsActive);
        Assert.True(t.IsPaused);
        // Halfway from 0 to 4 at an even pace is 2, and the 60 inactive frames added nothing.
        // Three decimals allow for rounding in the summed frame times.
        Assert.Equal(2f, obj.Position.X, 3);

        switched.SetActive(true);
        // With the 30 frames from before the pause this makes 59 of 60, so the tween must still
        // run; the next frame completes it and sets the exact end value, which is compared without
        // tolerance.
        rt.Frames(29, Dt);
        Assert.True(t.IsActive);
        rt.Frame(Dt);
        Assert.True(t.IsCompleted);
        Assert.Equal(4f, obj.Position.X);
    }

    [Fact]
    public void The_delay_does_not_run_down_while_the_owner_is_inactive()
    {
        var (rt, _, obj) = Nested();
        // Half a second is 30 frames. The 60 inactive frames would have used the delay up twice
        // over, yet 29 active ones must still not start the tween; 31 do, with one frame spare for
        // rounding.
        var t = obj.MoveX(4f, 1f).SetDelay(0.5f);
        obj.SetActive(false);
        rt.Frames(60, Dt);
        obj.SetActive(true);

        rt.Frames(29, Dt);
        Assert.False(t.IsStarted);
        rt.Frames(2, Dt);
        Assert.True(t.IsStarted);
    }

    [Fact]
    public void Cancel_and_pause_stop_where_they_are_and_cancel_all_keeps_to_its_owner()
    {
        var (rt, _, obj) = Nested();
        var lamp = rt.SceneManager.ActiveScene!.CreateObject("Lamp");
        var completed = 0;
        var own = obj.MoveX(4f, 1f).OnComplete(() => completed++);
        var turn = obj.RotateTo(90f, 1f);
        var other = lamp.ScaleTo(2f, 1f);
        rt.Frames(30, Dt);

        // The lamp's tween is paused at 1 + (2 - 1) * 0.5 = 1.5. Cancelling by owner must leave it
        // alone, so it can still be resumed and finished below.
        other.Pause();
        rt.Tweens.CancelAll(obj);
        rt.Frames(60, Dt);

        Assert.False(own.IsActive);
        Assert.False(turn.IsActive);
        Assert.Equal(0, completed);
        // Cancelling leaves the object where it was at frame 30, at 2: it neither jumps to the end
        // nor goes back to the start.
        Assert.Equal(2f, obj.Position.X, 3);
        Assert.True(other.IsActive);
        Assert.True(other.IsPaused);
        Assert.Equal(1.5f, lamp.LocalScale.X, 3);

        other.Resume();
        rt.Frames(30, Dt);
        Assert.True(other.IsCompleted);
        Assert.Equal(new Vector3(2f), lamp.LocalScale);
    }

    [Fact]
    public void A_throwing_completion_is_reported_and_the_other_tweens_finish()
    {
        var (rt, holder, obj) = Nested();
        var secondDone = false;
        obj.MoveX(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        holder.MoveY(1f, 0.5f).OnComplete(() => secondDone = true);

        // Both tweens last 30 frames and so end together; the spare frame allows for rounding. The
        // exception from one callback must be recorded as a fault and must not keep the other
        // callback from running.
        rt.Frames(31, Dt);

        Assert.Equal(1, rt.Faults.Count);
        Assert.Contains("OnComplete", rt.Faults.Recent[0]);
        Assert.True(secondDone);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_on()
    {
        var (rt, _, obj) = Nested();
        // The second tween starts while the first is being completed, so the set of running tweens
        // grows during its own update. Thirty frames for each fill the 60 below, so the new tween
        // must neither be lost nor start late.
        obj.MoveX(4f, 0.5f).OnComplete(() => obj.MoveY(2f, 0.5f));

        rt.Frames(60, Dt);

        Assert.Equal(new Vector3(4, 2, 0), obj.Position);
        Assert.Equal(0, rt.Tweens.ActiveCount);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var objects = new List<SceneObject>();
        var rt = TestScenesPhysics.Live(s =>
        {
            for (var i = 0; i < 50; i++) objects.Add(s.CreateObject("Star" + i));
        });
        foreach (var o in objects)
        {
            o.MoveX(3f, 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.PingPong);
            o.RotateBy(360f, 0).SetSpeed(90f).SetLoops(-1);
        }
        // Plus some that finish during the measurement.
        for (var i = 0; i < 10; i++) objects[i].ScaleTo(2f, 0.3f + i * 0.05f);
        // These frames let the tweens get going before the measurement, which has no warm-up of
        // its own.
        rt.Frames(5, Dt);

        // The ten short tweens last 0.3 to 0.75 seconds, that is 18 to 45 frames, so they all
        // finish within the 120 measured steps and their removal is measured too. What remains is
        // 50 objects with two endless tweens each, the 100 expected below.
        var allocated = AllocationMeter.SteadyStateBytes(() => rt.Tweens.Advance(Dt), steps: 120, warmupSteps: 0);

        Assert.Equal(100, rt.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
