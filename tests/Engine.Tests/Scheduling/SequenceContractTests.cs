/*
 * Fixes the contract of coroutines: when a Wait resumes, what stops a sequence, and how nesting
 * and faults behave. The nested Player holds sequences that note their steps with the frame they
 * ran in; a test starts one, steps the fixture and compares Steps or the handle's state.
 * StartCoroutine runs a sequence to its first wait at once, so notes can exist before a Step.
 * Frames last 0.25 s, which turns the seconds in a Wait into the expected frame counts.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;

using SmileClinic.Engine.Tests.Core;

namespace SmileClinic.Engine.Tests.Scheduling;

public sealed class SequenceContractTests
{
    /// <summary>Sequences written as the game writes them, each step noted with the frame it ran in.</summary>
    private sealed class Player : Behaviour
    {
        [RuntimeState] public List<string> Steps = new();
        /// <summary>
        /// Set by a test to have a sequence start inside Update; it is cleared after use, so one
        /// assignment gives one start.
        /// </summary>
        [RuntimeState] public Func<IEnumerator<Wait>>? StartInUpdate;
        [RuntimeState] public Coroutine? StartedInUpdate;

        /// <summary>
        /// The '@' separates label and frame; tests that do not care about the frame cut the note
        /// there.
        /// </summary>
        private void Note(string step) => Steps.Add($"{step}@{Runtime!.Time.FrameCount}");

        public IEnumerator<Wait> WaitThen(Wait wait)
        {
            Note("before");
            yield return wait;
            Note("after");
        }

        public IEnumerator<Wait> ThreeSteps()
        {
            Note("one");
            yield return Wait.NextFrame;
            Note("two");
            yield return Wait.NextFrame;
            Note("three");
        }

        public IEnumerator<Wait> Named()
        {
            // The finally note is the sign of disposal: it is written at a normal end and also
            // when a stopped iterator is disposed, while "named done" needs the full second, four
            // frames.
            try
            {
                Note("named");
                yield return Wait.Seconds(1);
                Note("named done");
            }
            finally { Note("named finally"); }
        }

        public IEnumerator<Wait> WithArgument(int n)
        {
            Note($"arg {n}");
            yield break;
        }

        public IEnumerator<Wait> Outer()
        {
            Note("outer start");
            yield return Wait.For(Inner());
            Note("outer end");
        }

        public IEnumerator<Wait> Inner()
        {
            try
            {
                Note("inner 1");
                yield return Wait.NextFrame;
                Note("inner 2");
                yield return Wait.NextFrame;
                Note("inner 3");
            }
            finally { Note("inner finally"); }
        }

        public IEnumerator<Wait> Empty()
        {
            yield break;
        }

        public IEnumerator<Wait> OuterOfEmpty()
        {
            Note("outer start");
            yield return Wait.For(Empty());
            Note("outer end");
        }

        public IEnumerator<Wait> FailsOnSecondStep()
        {
            Note("fine");
            yield return Wait.NextFrame;
            throw new InvalidOperationException("brace snapped");
        }

        public IEnumerator<Wait> Forever(string label)
        {
            while (true)
            {
                Note(label);
                yield return Wait.NextFrame;
            }
        }

        public IEnumerator<Wait> StopsItself()
        {
            Note("first");
            // The stop arrives while the sequence is running; code up to the next yield still
            // executes, and the step after it does not.
            StopCoroutine("StopsItself");
            Note("still in the same step");
            yield return Wait.NextFrame;
            Note("never");
        }

        protected internal override void Update()
        {
            if (StartInUpdate is null) return;
            // Written before the start, so the notes show that the sequence's first step ran
            // inside StartCoroutine, after this one.
            Note("update");
            StartedInUpdate = StartCoroutine(StartInUpdate());
            StartInUpdate = null;
        }

        protected internal override void LateUpdate()
        {
            // Adds a note only while the last one is "before", so a waiting WaitThen gets one
            // "late" and sequences with other labels stay free of it.
            if (Steps.Count > 0 && Steps[^1].StartsWith("before")) Note("late");
        }
    }

    private readonly EngineFixture _f = new();
    private readonly Player _p;

    /// <summary>
    /// The parent makes the path Chair/Player, which the fault report test expects.
    /// </summary>
    public SequenceContractTests() => _p = _f.Add<Player>("Player", _f.Create("Chair"));

    private int Frame => _f.Frame;

    /// <summary>Frames are 0.25 s; sequences start at frame 1 (time 0), so N frames is N × 0.25 s.</summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "NextFrame", 1 },
        { "Seconds 0", 1 },
        { "Seconds -1", 1 },
        { "Seconds 0.25", 1 },
        { "Seconds 0.2499", 1 },
        { "Seconds 0.2501", 2 },
        { "Seconds 0.5", 2 },
        { "Seconds 0.4999", 2 },
        { "Seconds 0.5001", 3 },
        { "Seconds 1", 4 },
        { "RealSeconds 0", 1 },
        { "RealSeconds 0.5", 2 },
        { "RealSeconds 0.5001", 3 },
        { "Until true", 1 },
        { "While false", 1 },
    };

    /// <summary>
    /// Invariant culture keeps "0.25" readable where the decimal sign is a comma. The second word
    /// of "Until true" and "While false" is not read; their lambdas are fixed.
    /// </summary>
    private static Wait Parse(string text)
    {
        var parts = text.Split(' ');
        return parts[0] switch
        {
            "NextFrame" => Wait.NextFrame,
            "Seconds" => Wait.Seconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            "RealSeconds" => Wait.RealSeconds(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
            "Until" => Wait.Until(() => true),
            "While" => Wait.While(() => false),
            _ => throw new ArgumentException(text),
        };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_frame_its_time_is_reached_and_never_in_the_same_frame(string wait, int frames)
    {
        _f.Step(); // frame 2, time 0.25
        var start = Frame;
        _p.StartCoroutine(_p.WaitThen(Parse(wait)));

        // Stops one frame short. For "Seconds 0.2501" the start is at 0.25 and the due time
        // 0.5001: the frame at 0.5 is too early and the one at 0.75 resumes it, two frames on.
        _f.Step(frames - 1);
        // Late updates in between add "late" notes, which are filtered out here.
        Assert.Equal(new[] { $"before@{start}" }, _p.Steps.Where(s => !s.StartsWith("late")));
        _f.Step();
        Assert.Equal($"after@{start + frames}", _p.Steps[^1]);
    }

    [Fact]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not()
    {
        _f.Runtime.Time.TimeScale = 0;
        _p.StartCoroutine(_p.WaitThen(Wait.Seconds(0.25f)));
        var real = _f.Add<Player>("Real");
        real.StartCoroutine(real.WaitThen(Wait.RealSeconds(0.25f)));

        // One frame would satisfy 0.25 s; with scale 0 game time stands still however many frames
        // pass.
        _f.Step(4);

        Assert.DoesNotContain(_p.Steps, s => s.StartsWith("after"));
        Assert.Contains(real.Steps, s => s.StartsWith("after"));
    }

    [Fact]
    public void A_condition_wait_is_checked_every_frame_until_it_holds()
    {
        var open = false;
        // The lambda captures the variable and not its value, so setting open later changes what
        // the wait sees.
        _p.StartCoroutine(_p.WaitThen(Wait.Until(() => open)));
        _f.Step(3);
        Assert.DoesNotContain(_p.Steps, s => s.StartsWith("after"));

        open = true;
        _f.Step();
        Assert.Equal($"after@{Frame}", _p.Steps[^1]);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_in_the_same_frame_after_late_update()
    {
        // Started inside Update so that LateUpdate of the same frame falls between the yield and
        // the resumption; the notes then prove the order.
        _p.StartInUpdate = () => _p.WaitThen(Wait.EndOfFrame);
        _f.Step();

        var frame = Frame;
        Assert.Equal(new[] { $"update@{frame}", $"before@{frame}", $"late@{frame}", $"after@{frame}" }, _p.Steps);
    }

    [Fact]
    public void A_sequence_started_during_update_runs_to_its_first_wait_at_once_and_resumes_next_frame()
    {
        _p.StartInUpdate = _p.ThreeSteps;
        _f.Step();
        var frame = Frame;
        Assert.Equal(new[] { $"update@{frame}", $"one@{frame}" }, _p.Steps);

        _f.Step(2);
        Assert.Equal(new[] { $"update@{frame}", $"one@{frame}", $"two@{frame + 1}", $"three@{frame + 2}" }, _p.Steps);
        Assert.False(_p.StartedInUpdate!.IsRunning);
    }

    public enum StopBy { Handle, Name, All, DestroyBehaviour, DestroyObject, DeactivateObject }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Name)]
    [InlineData(StopBy.All)]
    [InlineData(StopBy.DestroyBehaviour)]
    [InlineData(StopBy.DestroyObject)]
    [InlineData(StopBy.DeactivateObject)]
    public void A_sequence_stopped_mid_way_never_resumes_and_its_finally_blocks_run(StopBy how)
    {
        // Started by name so that the StopBy.Name case has a name to match.
        var co = _p.StartCoroutine("Named")!;
        _f.Step();
        Assert.True(co.IsRunning);

        switch (how)
        {
            case StopBy.Handle: _p.StopCoroutine(co); break;
            case StopBy.Name: _p.StopCoroutine("Named"); break;
            case StopBy.All: _p.StopAllCoroutines(); break;
            case StopBy.DestroyBehaviour: _p.Destroy(); break;
            case StopBy.DestroyObject: _p.SceneObject.Destroy(); break;
            case StopBy.DeactivateObject: _p.SceneObject.SetActive(false); break;
        }
        // Eight frames are two seconds, past the one-second wait, so a sequence that survived
        // would have noted "named done".
        _f.Step(8);

        Assert.False(co.IsRunning);
        // Frame numbers are cut off, so the check holds in whichever frame the finally block ran.
        Assert.Equal(new[] { "named", "named finally" }, _p.Steps.Select(s => s[..s.IndexOf('@')]));
    }

    [Fact]
    public void Stopping_by_name_stops_only_that_name_and_only_on_that_behaviour()
    {
        var other = _f.Add<Player>("Other");
        var mine = _p.StartCoroutine("Named")!;
        var theirs = other.StartCoroutine("Named")!;
        var unnamed = _p.StartCoroutine(_p.Forever("loop"));

        _p.StopCoroutine("Named");
        _f.Step(2);

        Assert.False(mine.IsRunning);
        Assert.True(theirs.IsRunning);
        Assert.True(unnamed.IsRunning);
        // One note at the start and one for each of the two frames.
        Assert.Equal(3, _p.Steps.Count(s => s.StartsWith("loop")));
    }

    [Fact]
    public void A_sequence_that_stops_itself_finishes_its_current_step_and_no_more()
    {
        var co = _p.StartCoroutine("StopsItself")!;
        _f.Step(3);

        Assert.False(co.IsRunning);
        Assert.Equal(new[] { "first", "still in the same step" }, _p.Steps.Select(s => s[..s.IndexOf('@')]));
    }

    [Fact]
    public void A_sequence_started_by_name_can_take_an_argument()
    {
        Assert.NotNull(_p.StartCoroutine("WithArgument", 7));
        Assert.Equal("arg 7", _p.Steps[0][.._p.Steps[0].IndexOf('@')]);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_starts_nothing()
    {
        // An unknown name gives null and a warning, no exception, so callers must be ready for a
        // null handle.
        Assert.Null(_p.StartCoroutine("NoSuchSequence"));
        Assert.Equal(1, _f.Runtime.Log.WarningCount);
    }

    [Fact]
    public void A_nested_sequence_runs_to_its_end_before_the_outer_one_continues()
    {
        var start = Frame;
        _p.StartCoroutine(_p.Outer());
        _f.Step(3);

        // Inner starts in the frame that waits for it, and Outer goes on in the frame Inner ends,
        // so nesting adds no frame of its own.
        Assert.Equal(new[]
        {
            $"outer start@{start}", $"inner 1@{start}", $"inner 2@{start + 1}", $"inner 3@{start + 2}",
            $"inner finally@{start + 2}", $"outer end@{start + 2}",
        }, _p.Steps);
    }

    [Fact]
    public void Stopping_the_outer_sequence_disposes_the_nested_one()
    {
        var co = _p.StartCoroutine(_p.Outer());
        _f.Step();
        _p.StopCoroutine(co);
        _f.Step(3);

        // Outer has no finally block; "inner finally" proves that the stop reached the sequence it
        // was waiting for.
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "inner finally" }, _p.Steps.Select(s => s[..s.IndexOf('@')]));
    }

    [Fact]
    public void Waiting_for_an_empty_sequence_does_not_cost_a_frame()
    {
        var start = Frame;
        _p.StartCoroutine(_p.OuterOfEmpty());
        // There is no Step here: both notes come from StartCoroutine.
        Assert.Equal(new[] { $"outer start@{start}", $"outer end@{start}" }, _p.Steps);
    }

    [Fact]
    public void A_faulting_sequence_is_reported_with_its_path_and_removed_while_others_continue()
    {
        var bad = _p.StartCoroutine("FailsOnSecondStep")!;
        var good = _p.StartCoroutine(_p.Forever("good"));
        // Counted while both sequences are waiting, so the faulted one shows as exactly one fewer.
        var running = _f.Runtime.Scheduler.RunningCount;

        _f.Step(3);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(running - 1, _f.Runtime.Scheduler.RunningCount);
        Assert.Equal(1, _f.Runtime.Faults.Count);
        Assert.Contains("Chair/Player Player.FailsOnSecondStep", _f.Runtime.Faults.Recent[0]);
        Assert.Contains("brace snapped", _f.Runtime.Faults.Recent[0]);
        // One at the start plus three frames; the fault cost the other sequence no turn.
        Assert.Equal(4, _p.Steps.Count(s => s.StartsWith("good")));
    }

    [Fact]
    public void A_faulting_condition_is_reported_and_ends_its_sequence()
    {
        var co = _p.StartCoroutine(_p.WaitThen(Wait.Until(() => throw new InvalidOperationException("no patient"))));
        _f.Step(2);

        Assert.False(co.IsRunning);
        // Two frames ran but one fault was recorded, so the condition is not checked again once it
        // has thrown.
        Assert.Equal(1, _f.Runtime.Faults.Count);
        Assert.Contains("no patient", _f.Runtime.Faults.Recent[0]);
    }

    [Fact]
    public void A_sequence_on_an_inactive_object_does_not_start()
    {
        _p.SceneObject.SetActive(false);
        // The handle is not null here, unlike for an unknown name; it is simply not running, and
        // no step is executed.
        var co = _p.StartCoroutine(_p.ThreeSteps());
        _f.Step();

        Assert.False(co.IsRunning);
        Assert.Empty(_p.Steps);
    }
}
