/*
 * Pins the order and number of lifecycle callbacks: Awake and OnEnable on first activation, Start
 * once before the first Update, then Update and LateUpdate each frame. Objects made in the scene
 * builder wait for the load, while those added at run time are created at once. Probes write each
 * callback to the journal, and the tests compare it after stepping frames or switching objects on
 * and off. The later tests cover coroutines on deactivated objects and faults thrown in Update.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;

namespace SmileClinic.Engine.Tests.Core;

public sealed class LifecycleContractTests
{
    /// <summary>
    /// B is a child of A, and C is a second root, so the tests see both order within a tree and
    /// order between roots.
    /// </summary>
    private static EngineFixture SceneOfThree() => new(scene =>
    {
        var a = scene.CreateObject("A");
        a.AddComponent<Probe>();
        scene.CreateObject("B", a).AddComponent<Probe>();
        scene.CreateObject("C").AddComponent<Probe>();
    });

    [Fact]
    public void Every_creation_and_activation_of_the_scene_runs_before_any_start()
    {
        var f = SceneOfThree();
        f.Step();

        var j = f.Journal;
        var lastCreate = j.FindLastIndex(e => e.EndsWith(".Awake") || e.EndsWith(".OnEnable"));
        var firstStart = j.FindIndex(e => e.EndsWith(".Start"));
        // The last creation entry must be the sixth, so nothing else has slipped in between the
        // three pairs.
        Assert.Equal(6, j.Take(lastCreate + 1).Count());
        Assert.True(lastCreate < firstStart, string.Join(", ", j));
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, j.Take(6));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("B")]
    [InlineData("C")]
    public void Start_runs_once_before_the_first_update(string name)
    {
        var f = SceneOfThree();
        f.Step(3);

        var own = f.Journal.Where(e => e.StartsWith(name + ".")).ToList();
        Assert.Equal(1, own.Count(e => e == name + ".Start"));
        Assert.Equal(1, own.Count(e => e == name + ".Awake"));
        Assert.True(own.IndexOf(name + ".Start") < own.IndexOf(name + ".Update"));
        // Three frames give three updates, so Start shares the frame of the first Update and does
        // not use one up.
        Assert.Equal(3, own.Count(e => e == name + ".Update"));
    }

    [Fact]
    public void Objects_that_load_inactive_are_created_on_first_activation_and_start_before_their_update()
    {
        var f = new EngineFixture(scene =>
        {
            var sleeper = scene.CreateObject("Sleeper");
            sleeper.AddComponent<Probe>();
            scene.CreateObject("Child", sleeper).AddComponent<Probe>();
            // Switching off after the components were added still prevents Awake, because the
            // builder's objects are not created until the load applies. On an object made at run
            // time, Awake would already have run.
            sleeper.SetActive(false);
        });
        f.Step(3);
        Assert.Empty(f.Journal);

        f.Scene.FindPath("Sleeper")!.SetActive(true);
        Assert.Equal(new[] { "Sleeper.Awake", "Sleeper.OnEnable", "Child.Awake", "Child.OnEnable" }, f.TakeJournal());

        f.Step();
        // Each phase finishes for every object before the next begins, and the parent precedes its
        // child within a phase.
        Assert.Equal(new[] { "Sleeper.Start", "Child.Start", "Sleeper.Update", "Child.Update", "Sleeper.LateUpdate", "Child.LateUpdate" },
            f.TakeJournal());
    }

    [Fact]
    public void Deactivation_disables_and_reactivation_enables_again_without_a_second_creation_or_start()
    {
        var f = SceneOfThree();
        f.Step();
        var a = f.Scene.FindPath("A")!;
        f.TakeJournal();

        a.SetActive(false);
        // Disabling goes from child to parent, the reverse of the enabling order checked further
        // down.
        Assert.Equal(new[] { "B.OnDisable", "A.OnDisable" }, f.TakeJournal());
        f.Step();
        Assert.DoesNotContain(f.TakeJournal(), e => e.StartsWith("A.") || e.StartsWith("B."));

        a.SetActive(true);
        f.Step();
        var j = f.TakeJournal();
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable" }, j.Take(2));
        Assert.DoesNotContain(j, e => e.EndsWith(".Awake") || e.EndsWith(".Start"));
        Assert.Contains("A.Update", j);
    }

    [Fact]
    public void A_child_switched_off_by_itself_stays_off_when_its_parent_comes_back()
    {
        var f = SceneOfThree();
        var a = f.Scene.FindPath("A")!;
        var b = f.Scene.FindPath("A/B")!;
        // B's own flag is cleared before its parent goes down, so bringing A back must not
        // overwrite it.
        b.SetActive(false);
        a.SetActive(false);
        a.SetActive(true);

        Assert.True(a.ActiveInHierarchy);
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_not_enabled_or_started_until_enabled()
    {
        var f = new EngineFixture(scene =>
        {
            scene.CreateObject("Off").AddComponent<Probe>().Enabled = false;
        });
        f.Step(2);
        // Being disabled holds back OnEnable, Start and the updates, but not Awake.
        Assert.Equal(new[] { "Off.Awake" }, f.TakeJournal());

        f.Scene.FindPath("Off")!.GetComponent<Probe>()!.Enabled = true;
        f.Step();
        Assert.Equal(new[] { "Off.OnEnable", "Off.Start", "Off.Update", "Off.LateUpdate" }, f.TakeJournal());
    }

    [Fact]
    public void A_behaviour_added_at_run_time_is_created_at_once_and_starts_next_frame_before_its_update()
    {
        var f = new EngineFixture();
        f.Step();
        var probe = f.Add<Probe>("Late");
        // Read before another Step, which proves that AddComponent itself ran both callbacks.
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, f.TakeJournal());

        f.Step();
        Assert.Equal(new[] { "Late.Start", "Late.Update", "Late.LateUpdate" }, f.TakeJournal());
        Assert.Equal(1, probe.Updates);
    }

    /// <summary>Activates a sleeping object from inside Update, as a game's "show the panel" does.</summary>
    private sealed class Waker : Behaviour
    {
        public SceneObject? Target;
        protected internal override void Update()
        {
            Target!.SetActive(true);
            // Written after SetActive, so Target's entries ahead of this one show that activation
            // runs Awake and OnEnable inside the call.
            Journal.Add(Runtime!, "Waker.Update");
        }
    }

    [Fact]
    public void An_object_activated_during_update_does_not_update_before_its_start()
    {
        var f = new EngineFixture(scene =>
        {
            var target = scene.CreateObject("Target");
            target.AddComponent<Probe>();
            target.SetActive(false);
            scene.CreateObject("Waker").AddComponent<Waker>().Target = target;
        });
        f.Step();

        // The exact list also rules out an Update or LateUpdate of Target in the frame that woke
        // it; both wait until Start has run in the next frame.
        Assert.Equal(new[] { "Target.Awake", "Target.OnEnable", "Waker.Update" }, f.TakeJournal());
        f.Step();
        var j = f.TakeJournal();
        Assert.True(j.IndexOf("Target.Start") < j.IndexOf("Target.Update"), string.Join(", ", j));
    }

    private sealed class Ticker : Behaviour
    {
        [RuntimeState] public int Ticks;

        public IEnumerator<Wait> Tick()
        {
            while (true)
            {
                // Counts before yielding, so the first tick happens as soon as the sequence starts
                // and one more follows each frame.
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Disabling_a_behaviour_keeps_its_sequences_running_but_deactivating_its_object_stops_them()
    {
        var f = new EngineFixture();
        var parent = f.Create("Parent");
        var ticker = f.Add<Ticker>("Ticker", parent);
        var co = ticker.StartCoroutine(ticker.Tick());

        ticker.Enabled = false;
        f.Step(3);
        // One tick from StartCoroutine itself plus three from the frames, although the behaviour
        // is disabled.
        Assert.Equal(4, ticker.Ticks);
        Assert.True(co.IsRunning);

        parent.SetActive(false); // deactivating an ancestor is deactivation too
        f.Step(3);
        Assert.Equal(4, ticker.Ticks);
        Assert.False(co.IsRunning);

        parent.SetActive(true);
        f.Step(2);
        Assert.Equal(4, ticker.Ticks); // stopped sequences stay stopped
    }

    /// <summary>
    /// Throws on every frame, which shows that a fault neither stops the frame nor switches the
    /// behaviour off.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("drill slipped");
    }

    [Fact]
    public void A_fault_in_one_update_is_reported_and_the_other_updates_still_run()
    {
        var f = new EngineFixture(scene =>
        {
            scene.CreateObject("Before").AddComponent<Probe>();
            // Placed between the two probes, so one update runs before the fault and one has to
            // run after it.
            scene.CreateObject("Bad").AddComponent<Thrower>();
            scene.CreateObject("After").AddComponent<Probe>();
        });
        f.Step(2);

        Assert.Equal(2, f.Journal.Count(e => e == "Before.Update"));
        Assert.Equal(2, f.Journal.Count(e => e == "After.Update"));
        // One fault per frame. Both carry the same object, type, callback and message, so it does
        // not matter which of them Recent lists first.
        Assert.Equal(2, f.Runtime.Faults.Count);
        Assert.Contains("Bad Thrower.Update", f.Runtime.Faults.Recent[0]);
        Assert.Contains("drill slipped", f.Runtime.Faults.Recent[0]);
    }
}
