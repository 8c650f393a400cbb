/*
 * Pins what destroying an object or a component means: the request is queued, the target stays
 * usable for the rest of the frame, and its callbacks run after LateUpdate. From then on a kept
 * reference compares equal to null through the engine's own operators, although the C# reference
 * is still set, and calls through it must do no harm. The tests drive frames with
 * EngineFixture.Step and read the order of callbacks from the journal; ReadsAsMissing requires ==,
 * != and the bool conversion to agree.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;

namespace SmileClinic.Engine.Tests.Core;

public sealed class DestroyContractTests
{
    /// <summary>
    /// Destroys the object in Victim, not itself, and records in the same Update whether the victim
    /// can still be seen.
    /// </summary>
    private sealed class SelfDestroyer : Probe
    {
        public SceneObject? Victim;

        protected internal override void Update()
        {
            base.Update();
            // Victim stays null during the first frame, so the test can let creation and Start
            // pass before the destruction. The pattern tests the plain reference, not the engine's
            // == operator.
            if (Victim is not { } victim) return;
            victim.Destroy();
            Note(ReadsAsMissing(victim) ? "victim gone" : "victim still here");
            Note(victim.GetComponent<Probe>() is null ? "no probe" : "probe still here");
        }
    }

    [Fact]
    public void Destroy_is_applied_at_the_end_of_the_frame_after_late_update()
    {
        var f = new EngineFixture();
        var victim = f.Create("Victim");
        victim.AddComponent<Probe>();
        f.Create("Child", victim).AddComponent<Probe>();
        var killer = f.Add<SelfDestroyer>("Killer");
        // Uses up the creation and Start entries, so the next journal holds just the frame of the
        // destruction.
        f.Step();
        f.TakeJournal();
        killer.Victim = victim;

        f.Step();
        var j = f.TakeJournal();
        Assert.True(j.Contains("Killer.victim still here"), string.Join(", ", j));
        Assert.Contains("Killer.probe still here", j);
        Assert.Contains("Victim.LateUpdate", j);
        var lastLate = j.FindLastIndex(e => e.EndsWith("LateUpdate"));
        // Children go before their parent, and both objects are disabled before either is
        // destroyed.
        Assert.Equal(new[] { "Child.OnDisable", "Victim.OnDisable", "Child.OnDestroy", "Victim.OnDestroy" }, j.Skip(lastLate + 1));
        Assert.True(victim == null);
        Assert.False(victim);
    }

    [Fact]
    public void Destroying_twice_or_parent_and_child_in_one_frame_destroys_each_once()
    {
        var f = new EngineFixture();
        var parent = f.Create("Parent");
        parent.AddComponent<Probe>();
        var child = f.Create("Child", parent);
        child.AddComponent<Probe>();

        // The child is queued by itself and also goes down with its parent, so it could be reached
        // by two routes; the parent is queued twice.
        child.Destroy();
        parent.Destroy();
        parent.Destroy();
        f.Step();

        Assert.Equal(1, f.Journal.Count(e => e == "Parent.OnDestroy"));
        Assert.Equal(1, f.Journal.Count(e => e == "Child.OnDestroy"));
        Assert.Empty(f.Scene.Roots);
    }

    [Fact]
    public void An_object_that_was_never_active_is_destroyed_without_callbacks()
    {
        var f = new EngineFixture();
        var sleeping = f.Create("Sleeping");
        // Must come before AddComponent: on an active object the probe would be created at once
        // and write to the journal.
        sleeping.SetActive(false);
        sleeping.AddComponent<Probe>();
        sleeping.Destroy();
        f.Step();

        Assert.Empty(f.Journal);
        Assert.True(sleeping == null);
    }

    /// <summary>
    /// Writes nothing to the journal, so an entry in the stale-handle test can only come from a
    /// Probe. Loop never ends by itself, so a running count of zero there cannot mean that it
    /// merely finished.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.NextFrame;
        }

        public void Noop() { }
    }

    /// <summary>Everything game code might still do with a handle it kept past destruction.</summary>
    public static TheoryData<string> StaleActions => new()
    {
        "SetActive", "SetParent", "Move", "GetComponent", "AddComponent", "FindChild", "Destroy",
        "EnableBehaviour", "StartCoroutine", "StartCoroutineByName", "StopCoroutine", "Invoke", "CancelInvoke", "DestroyComponent",
        "Instantiate",
    };

    [Theory]
    [MemberData(nameof(StaleActions))]
    public void A_stale_handle_reads_as_null_and_calls_into_it_are_harmless(string action)
    {
        var f = new EngineFixture();
        var other = f.Create("Other");
        var obj = f.Create("Gone");
        var holder = obj.AddComponent<Holder>();
        obj.Destroy();
        f.Step();
        Assert.True(ReadsAsMissing(obj));
        Assert.True(ReadsAsMissing(holder));

        // Each name in StaleActions needs a case here, since an unmatched name would run no action
        // and still reach the shared checks below.
        switch (action)
        {
            case "SetActive": obj.SetActive(false); obj.SetActive(true); break;
            case "SetParent": obj.SetParent(other); break;
            case "Move": obj.LocalPosition = new Vector3(1, 2, 3); _ = obj.Position; break;
            case "GetComponent": Assert.Null(obj.GetComponent<Holder>()); break;
            case "AddComponent": obj.AddComponent<Probe>(); break;
            case "FindChild": Assert.Null(obj.FindChild("x")); break;
            case "Destroy": obj.Destroy(); f.Runtime.Destroy(holder); break;
            case "EnableBehaviour": holder.Enabled = false; holder.Enabled = true; break;
            // Starting a sequence on a destroyed behaviour still returns a handle, one that is not
            // running, so callers need no null check.
            case "StartCoroutine": Assert.False(holder.StartCoroutine(holder.Loop()).IsRunning); break;
            case "StartCoroutineByName": holder.StartCoroutine("Loop"); break;
            case "StopCoroutine": holder.StopCoroutine("Loop"); holder.StopAllCoroutines(); break;
            case "Invoke": holder.Invoke(nameof(Holder.Noop), 0); break;
            case "CancelInvoke": holder.CancelInvoke(); Assert.False(holder.IsInvoking("Noop")); break;
            case "DestroyComponent": holder.Destroy(); break;
            // Copying a destroyed object still gives a live object rather than null.
            case "Instantiate": Assert.True(f.Runtime.Instantiate(obj) != null); break;
        }
        // Two frames give anything wrongly scheduled, such as the zero-delay Invoke, the chance to
        // run and leave a trace.
        f.Step(2);

        // Harmless also means that no fault is reported, no callback runs and nothing stays
        // scheduled.
        Assert.Equal(0, f.Runtime.Faults.Count);
        Assert.Empty(f.Journal);
        Assert.Equal(0, f.Runtime.Scheduler.RunningCount);
        Assert.Equal(0, f.Runtime.Scheduler.PendingCallCount);
        Assert.True(ReadsAsMissing(obj));
        Assert.DoesNotContain(obj, other.Children);
    }

    // The game's own null checks go through the engine's == operator, which this keeps honest.
    private static bool ReadsAsMissing(EngineObject? o) => o == null && !(o != null) && !o;

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_the_other_components()
    {
        var f = new EngineFixture();
        var obj = f.Create("Obj");
        var first = obj.AddComponent<Probe>();
        var kept = obj.AddComponent<Holder>();
        first.Destroy();
        Assert.Same(first, obj.GetComponent<Probe>()); // still there until the end of the frame
        f.Step();

        Assert.Null(obj.GetComponent<Probe>());
        Assert.Same(kept, obj.GetComponent<Holder>());
        Assert.True(obj != null);
        // Frame callbacks are filtered out (the "Update" test drops LateUpdate too), which leaves
        // the four lifecycle steps, each once.
        Assert.Equal(new[] { "Obj.Awake", "Obj.OnEnable", "Obj.OnDisable", "Obj.OnDestroy" }, f.Journal.Where(e => !e.Contains("Update") && !e.EndsWith("Start")));
    }
}
