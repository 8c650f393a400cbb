/*
 * Checks which enter, stay and exit events physics sends, to whom and in what order, when
 * colliders overlap, move, switch off, get destroyed or appear in the middle of a run. Most tests
 * start from Pair, two overlapping boxes with a recorder each; the others build their own scene. A
 * test advances the runtime in frames and then reads the recorders' counts and logs, often along
 * with the world's contact count and the fault list. Changes made between two frames are seen by
 * the next fixed step, which is what the expected logs rely on.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Tests.Physics;

public class TriggerEventTests
{
    private const float Step = TestScenesPhysics.Step;

    /// <summary>Two boxes that overlap where they stand; B can be moved away along x.</summary>
    private sealed class Pair
    {
        public Runtime Rt = null!;
        public SceneObject A = null!, B = null!;
        public BoxCollider2D BoxA = null!, BoxB = null!;
        public TriggerRecorder RecA = null!, RecB = null!;
        public FixedCounter Steps = null!;

        /// <summary>
        /// Both boxes have side 1 and their centres are 0.5 apart, so they overlap by half. No
        /// frame has run on return, so a test can still change the pair before the first event.
        /// </summary>
        public static Pair Overlapping()
        {
            var p = new Pair();
            p.Rt = TestScenesPhysics.Live(s =>
            {
                p.A = s.CreateObject("A");
                p.BoxA = p.A.AddComponent<BoxCollider2D>();
                p.RecA = p.A.AddComponent<TriggerRecorder>();
                p.Steps = p.A.AddComponent<FixedCounter>();
                p.B = s.CreateObject("B");
                p.B.LocalPosition = new Vector3(0.5f, 0, 0);
                p.BoxB = p.B.AddComponent<BoxCollider2D>();
                p.RecB = p.B.AddComponent<TriggerRecorder>();
            });
            return p;
        }

        public void MoveBAway() => B.LocalPosition = new Vector3(5, 0, 0);
    }

    /// <summary>
    /// Sits on A and counts fixed steps, giving the number that the events are compared with.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    /// <summary>
    /// Throws on enter only; it can leave out stay and exit because the interface supplies them.
    /// </summary>
    private sealed class Thrower : Behaviour, ITriggerHandler2D
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Stay_is_reported_once_per_fixed_step_not_once_per_frame()
    {
        var p = Pair.Overlapping();

        // 6 frames of 1/30 s are 0.2 s of game time: 10 fixed steps of 0.02 s.
        p.Rt.Frames(6, 1f / 30f);

        Assert.Equal(10, p.Steps.Count);
        Assert.Equal(1, p.RecA.Enters);
        // The ten steps split into one Enter and nine Stays: the step that begins a contact does
        // not send a Stay as well.
        Assert.Equal(9, p.RecA.Stays);
        Assert.Equal(0, p.RecA.Exits);
        Assert.Equal("Enter:B", p.RecA.Log[0]);

        p.MoveBAway();
        p.Rt.Frames(3, 1f / 30f);

        Assert.Equal(1, p.RecA.Exits);
        // Still nine: the step that finds the boxes apart sends Exit in place of a Stay, and the
        // later ones send nothing.
        Assert.Equal(9, p.RecA.Stays);
        Assert.Equal("Exit:B", p.RecA.Log[^1]);
        Assert.Equal(p.RecA.Log.Count, p.RecB.Log.Count);
    }

    [Fact]
    public void Both_objects_hear_and_each_is_handed_the_other_area()
    {
        var p = Pair.Overlapping();
        var second = p.B.AddComponent<TriggerRecorder>();
        var switchedOff = p.B.AddComponent<TriggerRecorder>();
        switchedOff.Enabled = false;

        p.Rt.Frame(Step);

        // Assert.Single returns the only element, so this checks that there was one report and
        // also that it named the other side's collider.
        Assert.Same(p.BoxB, Assert.Single(p.RecA.Others));
        Assert.Same(p.BoxA, Assert.Single(p.RecB.Others));
        Assert.Equal(1, second.Enters);
        Assert.Equal(0, switchedOff.Enters);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Only_pairs_with_a_trigger_report(bool triggerA, bool triggerB, bool reported)
    {
        var p = Pair.Overlapping();
        // Set before the first frame, so no event has gone out under the default setting. One
        // trigger in the pair is enough, and both sides then hear it.
        p.BoxA.IsTrigger = triggerA;
        p.BoxB.IsTrigger = triggerB;

        p.Rt.Frame(Step);

        Assert.Equal(reported ? 1 : 0, p.RecA.Enters);
        Assert.Equal(reported ? 1 : 0, p.RecB.Enters);
    }

    [Fact]
    public void Two_areas_on_one_object_never_pair()
    {
        var p = Pair.Overlapping();
        p.A.AddComponent<CircleCollider2D>();

        p.Rt.Frame(Step);

        // One report per pair of areas: A's box and A's circle each meet B, never each other.
        Assert.Equal(new[] { "Enter:B", "Enter:B" }, p.RecA.Log);
        Assert.Equal(new[] { "Enter:A", "Enter:A" }, p.RecB.Log);
    }

    /// <summary>
    /// `ownSideHears` tells whether B's own recorder gets the Exit. It does while B's object stays
    /// active and only its collider goes away; once the object is inactive or destroyed, its
    /// components are no longer called. A hears the Exit in each case.
    /// </summary>
    [Theory]
    [InlineData("disable area", true)]
    [InlineData("deactivate object", false)]
    [InlineData("deactivate parent", false)]
    [InlineData("destroy object", false)]
    [InlineData("destroy area", true)]
    public void Ending_mid_overlap_reports_exit_once(string how, bool ownSideHears)
    {
        var p = Pair.Overlapping();
        var parent = p.Rt.SceneManager.ActiveScene!.CreateObject("Holder");
        p.B.SetParent(parent);
        p.Rt.Frames(3, Step);
        // Makes sure the overlap has begun; without it, a missing Exit could just mean there was
        // nothing to end.
        Assert.Equal(1, p.RecA.Enters);

        switch (how)
        {
            case "disable area": p.BoxB.Enabled = false; break;
            case "deactivate object": p.B.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": p.B.Destroy(); break;
            case "destroy area": p.BoxB.Destroy(); break;
        }
        // Several steps rather than one, so that a repeated Exit or a new Enter would show up in
        // the counts.
        p.Rt.Frames(4, Step);

        Assert.Equal(1, p.RecA.Exits);
        Assert.Equal(1, p.RecA.Enters);
        Assert.Equal("Exit:B", p.RecA.Log[^1]);
        Assert.Equal(ownSideHears ? 1 : 0, p.RecB.Exits);
        Assert.Equal(0, p.Rt.Physics.ContactCount);
        Assert.Equal(0, p.Rt.Faults.Count);
    }

    [Theory]
    [InlineData("area")]
    [InlineData("object")]
    public void Switching_back_on_begins_a_new_overlap(string what)
    {
        var p = Pair.Overlapping();
        p.Rt.Frames(2, Step);

        // Off and on again between two steps: the first overlap still ended.
        if (what == "area") { p.BoxB.Enabled = false; p.BoxB.Enabled = true; }
        else { p.B.SetActive(false); p.B.SetActive(true); }
        p.Rt.Frame(Step);

        // The first two entries come from the two frames before the switch. The single frame after
        // it sends both the Exit of the old contact and the Enter of the new one, in that order,
        // so toggling between steps is not mistaken for a contact that lasted.
        Assert.Equal(new[] { "Enter:B", "Stay:B", "Exit:B", "Enter:B" }, p.RecA.Log);
    }

    [Fact]
    public void An_area_added_at_run_time_reports_from_the_next_step()
    {
        TriggerRecorder target = null!;
        Adder adder = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            var pad = s.CreateObject("Pad");
            pad.AddComponent<BoxCollider2D>();
            target = pad.AddComponent<TriggerRecorder>();
            var tool = s.CreateObject("Tool");
            adder = tool.AddComponent<Adder>();
        });
        rt.Frames(2, Step);
        // Tool has no collider yet, so Pad has nothing to meet although both stand in the same
        // place.
        Assert.Equal(0, target.Enters);

        adder.AddNow = true;
        rt.Frame(Step); // Update adds the area after this frame's step
        Assert.Equal(0, target.Enters);
        Assert.NotNull(adder.Added);

        rt.Frame(Step);
        Assert.Equal(new[] { "Enter:Tool" }, target.Log);
    }

    /// <summary>
    /// Waits for the flag and then adds one collider from Update, which runs after the fixed step
    /// of the same frame.
    /// </summary>
    private sealed class Adder : Behaviour
    {
        public bool AddNow;
        public BoxCollider2D? Added;

        protected internal override void Update()
        {
            // The null check keeps it to one collider; without it each later frame would add
            // another and Pad would log further Enters.
            if (!AddNow || Added is not null) return;
            Added = SceneObject.AddComponent<BoxCollider2D>();
        }
    }

    [Fact]
    public void A_callback_that_destroys_the_other_object_neither_crashes_nor_reports_twice()
    {
        TriggerRecorder eater = null!, first = null!, second = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            var mouth = s.CreateObject("Mouth");
            mouth.AddComponent<BoxCollider2D>().Size = new Vector2(3, 3);
            eater = mouth.AddComponent<TriggerRecorder>();
            // Destroys the other object from inside the event, while physics is still working
            // through the step's pairs.
            eater.OnEnter = other => other.SceneObject.Destroy();
            first = Crumb(s, "Crumb1", -0.8f);
            second = Crumb(s, "Crumb2", 0.8f);
        });

        rt.Frames(4, Step);

        Assert.Equal(0, rt.Faults.Count);
        // The mouth hears a full Enter and Exit for each crumb even though the crumbs are gone. No
        // Stay fits in between, because each crumb is destroyed on the step it entered.
        Assert.Equal(2, eater.Enters);
        Assert.Equal(2, eater.Exits);
        Assert.Equal(0, eater.Stays);
        // Each crumb still hears its own Enter, but no Exit, since its object no longer exists by
        // then. The crumbs are 1.6 apart with radii of 0.5, so they never meet each other.
        Assert.Equal(new[] { "Enter:Mouth" }, first.Log);
        Assert.Equal(new[] { "Enter:Mouth" }, second.Log);
        // Only the mouth's collider is left registered.
        Assert.Equal(1, rt.Physics.AreaCount);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    private static TriggerRecorder Crumb(Scene s, string name, float x)
    {
        var o = s.CreateObject(name);
        o.LocalPosition = new Vector3(x, 0, 0);
        o.AddComponent<CircleCollider2D>();
        return o.AddComponent<TriggerRecorder>();
    }

    [Fact]
    public void A_callback_that_switches_an_area_off_keeps_every_side_balanced()
    {
        // The Hub's Enter switches off the Middle area, which also overlaps Right. Whichever
        // pair comes first in the step, every Enter someone heard is matched by one Exit.
        TriggerRecorder hub = null!, middle = null!, right = null!;
        BoxCollider2D middleArea = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            var h = s.CreateObject("Hub");
            h.AddComponent<BoxCollider2D>();
            hub = h.AddComponent<TriggerRecorder>();
            var m = s.CreateObject("Middle");
            m.LocalPosition = new Vector3(0.8f, 0, 0);
            middleArea = m.AddComponent<BoxCollider2D>();
            middle = m.AddComponent<TriggerRecorder>();
            var r = s.CreateObject("Right");
            r.LocalPosition = new Vector3(1.6f, 0, 0);
            r.AddComponent<BoxCollider2D>();
            right = r.AddComponent<TriggerRecorder>();
        });
        // In x the boxes span -0.5 to 0.5, 0.3 to 1.3 and 1.1 to 2.1, so Middle meets both
        // neighbours while Hub and Right never touch. Switching Middle off therefore hits a
        // contact that may or may not have begun in this step.
        hub.OnEnter = other => { if (other == middleArea) middleArea.Enabled = false; };

        rt.Frames(4, Step);

        Assert.Equal(0, rt.Faults.Count);
        Assert.Equal(1, hub.Enters);
        Assert.Equal(hub.Enters, hub.Exits);
        // Compared with each other and not with a fixed number: whether Middle and Right ever
        // heard an Enter for their pair depends on the order in which the pairs are handled.
        Assert.Equal(middle.Enters, middle.Exits);
        Assert.Equal(right.Enters, right.Exits);
        Assert.Equal(0, rt.Physics.ContactCount);
    }

    [Fact]
    public void A_fault_in_one_callback_is_reported_and_the_others_still_hear()
    {
        var p = Pair.Overlapping();
        p.A.AddComponent<Thrower>();
        // The thrower sits between two recorders on A.
        var after = p.A.AddComponent<TriggerRecorder>();

        p.Rt.Frame(Step);

        // One throw makes one fault, and its text names both the callback and the component type,
        // so the culprit can be found.
        Assert.Equal(1, p.Rt.Faults.Count);
        Assert.Contains("OnTriggerEnter2D", p.Rt.Faults.Recent[0]);
        Assert.Contains("Thrower", p.Rt.Faults.Recent[0]);
        // Covers the recorder before the thrower, the one after it on the same object, and the one
        // on the other object.
        Assert.Equal(1, p.RecA.Enters);
        Assert.Equal(1, after.Enters);
        Assert.Equal(1, p.RecB.Enters);
    }
}
