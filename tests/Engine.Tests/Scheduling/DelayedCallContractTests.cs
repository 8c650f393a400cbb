/*
 * Fixes the contract of Invoke, InvokeRepeating, CancelInvoke and IsInvoking on a behaviour. The
 * constructor adds one Caller to a fresh fixture; a test asks for calls by method name, steps
 * frames of 0.25 s and reads what Caller counted. Requests are carried out during a Step, so the
 * number of frames stepped decides the expected result.
 */
using SmileClinic.Engine.Core;

using SmileClinic.Engine.Tests.Core;

namespace SmileClinic.Engine.Tests.Scheduling;

public sealed class DelayedCallContractTests
{
    private sealed class Caller : Behaviour
    {
        [RuntimeState] public List<int> PingFrames = new();
        [RuntimeState] public int Pongs;
        [RuntimeState] public int Chains;

        public void Ping() => PingFrames.Add(Runtime!.Time.FrameCount);
        /// <summary>
        /// Private, so tests name it with the string "Pong"; nameof(Caller.Pong) would not compile
        /// there.
        /// </summary>
        private void Pong() => Pongs++;
        public void Fail() => throw new InvalidOperationException("floss tangled");

        public void Chain()
        {
            Chains++;
            if (Chains < 3) Invoke(nameof(Chain), 0.5f);
        }
    }

    private readonly EngineFixture _f = new();
    private readonly Caller _c;

    public DelayedCallContractTests() => _c = _f.Add<Caller>("Caller");

    /// <summary>Frames are 0.25 s; a call asked for at time t fires in the first frame whose time reaches t + delay.</summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.2499f, 1)]
    [InlineData(0.2501f, 2)]
    [InlineData(1f, 4)]
    [InlineData(1.0001f, 5)]
    public void A_delayed_call_fires_once_in_the_frame_its_time_is_reached(float delay, int frames)
    {
        var asked = _f.Frame;
        _c.Invoke(nameof(Caller.Ping), delay);

        // With 0.2501 the first frame reaches 0.25, just short, and the second 0.5, so two frames
        // are needed. Where one frame is expected this is Step(0) and checks that asking alone
        // fires nothing.
        _f.Step(frames - 1);
        Assert.Empty(_c.PingFrames);
        Assert.True(_c.IsInvoking(nameof(Caller.Ping)));
        // Six frames cover the due one and five more, to catch a second firing.
        _f.Step(6);
        Assert.Equal(new[] { asked + frames }, _c.PingFrames);
        Assert.False(_c.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void A_private_method_can_be_called_later()
    {
        _c.Invoke("Pong", 0);
        _f.Step();
        Assert.Equal(1, _c.Pongs);
    }

    [Fact]
    public void A_delayed_call_survives_deactivation_and_fires_while_inactive()
    {
        _c.Invoke(nameof(Caller.Ping), 0.5f);
        _c.SceneObject.SetActive(false);
        _f.Step(2);

        Assert.Single(_c.PingFrames);
        Assert.False(_c.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_behaviour()
    {
        _c.Invoke(nameof(Caller.Ping), 0.5f);
        _c.SceneObject.Destroy();
        // The call was due after two frames; four leave it time to fire if it had outlived its
        // behaviour.
        _f.Step(4);

        Assert.Empty(_c.PingFrames);
        Assert.False(_c.IsInvoking(nameof(Caller.Ping)));
    }

    [Fact]
    public void Cancelling_by_name_leaves_other_names_and_cancelling_all_stops_everything()
    {
        _c.Invoke(nameof(Caller.Ping), 0.5f);
        _c.Invoke("Pong", 0.5f);
        _c.CancelInvoke(nameof(Caller.Ping));
        Assert.False(_c.IsInvoking(nameof(Caller.Ping)));
        Assert.True(_c.IsInvoking("Pong"));
        _f.Step(2);
        Assert.Empty(_c.PingFrames);
        Assert.Equal(1, _c.Pongs);

        // Both requests would be due in the next frame, so three quiet frames show that cancelling
        // without a name reaches repeating calls too. Pongs keeps the 1 from the first half.
        _c.InvokeRepeating(nameof(Caller.Ping), 0.25f, 0.25f);
        _c.Invoke("Pong", 0.25f);
        _c.CancelInvoke();
        _f.Step(3);
        Assert.Empty(_c.PingFrames);
        Assert.Equal(1, _c.Pongs);
    }

    [Fact]
    public void Asking_again_after_cancelling_in_the_same_frame_still_fires()
    {
        _c.Invoke(nameof(Caller.Ping), 0.25f);
        _c.CancelInvoke(nameof(Caller.Ping));
        _c.Invoke(nameof(Caller.Ping), 0.25f);

        Assert.True(_c.IsInvoking(nameof(Caller.Ping)));
        _f.Step(3);
        // A single firing means both that the cancel did not swallow the later request and that
        // the cancelled one stayed dead.
        Assert.Single(_c.PingFrames);
    }

    [Fact]
    public void A_repeating_call_fires_after_the_delay_then_every_period_until_cancelled()
    {
        var start = _f.Frame;
        _c.InvokeRepeating(nameof(Caller.Ping), 0.5f, 0.25f);
        _f.Step(5);
        // 0.5 s is two frames and 0.25 s is one, so five frames give calls at 2, 3, 4 and 5.
        Assert.Equal(new[] { start + 2, start + 3, start + 4, start + 5 }, _c.PingFrames);
        Assert.True(_c.IsInvoking(nameof(Caller.Ping)));

        _c.CancelInvoke(nameof(Caller.Ping));
        _f.Step(3);
        Assert.Equal(4, _c.PingFrames.Count);
    }

    [Fact]
    public void A_call_that_asks_for_itself_again_fires_in_a_later_frame()
    {
        var start = _f.Frame;
        _c.Invoke(nameof(Caller.Chain), 0);
        // The chain needs frames 1, 3 and 5, as 0.5 s is two frames; the rest show it does not go
        // on.
        _f.Step(10);
        Assert.Equal(3, _c.Chains);
    }

    [Fact]
    public void A_faulting_call_is_reported_and_the_others_still_fire()
    {
        // Fail is asked for first, so its exception has to be contained for Ping to fire in the
        // same frame.
        _c.Invoke(nameof(Caller.Fail), 0);
        _c.Invoke(nameof(Caller.Ping), 0);
        _f.Step();

        Assert.Single(_c.PingFrames);
        Assert.Equal(1, _f.Runtime.Faults.Count);
        Assert.Contains("Caller Caller.Fail", _f.Runtime.Faults.Recent[0]);
        Assert.Contains("floss tangled", _f.Runtime.Faults.Recent[0]);
    }

    [Fact]
    public void An_unknown_method_is_logged_and_nothing_is_pending()
    {
        _c.Invoke("NoSuchMethod", 0);
        Assert.False(_c.IsInvoking("NoSuchMethod"));
        Assert.Equal(1, _f.Runtime.Log.WarningCount);
    }
}
