/*
 * Checks when hold tools add to a phase's count in two special cases. In the first, a finished set
 * of sub-tools completes a target of the parent tool, provided the parent has reached one. In the
 * second, a tool named "Item20" counts the rotten teeth it touches in the static countth, is
 * counted for the phase after both, and later loses its drag and treatment components. SubTools
 * and RottenTeeth build the two levels, and the tests act on them by dragging tools, mostly
 * through Touch.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>Who counts for the phase: sub-tools through their parent, and the "Item20" tool through the rotten teeth.</summary>
public sealed class HoldItemOverItemCountingTests
{
    /// <summary>
    /// One step over the target is enough to register the touch; the 0.2 seconds after the release
    /// let the tool move off before the next grab.
    /// </summary>
    private static void Touch(LevelFixture f, SceneObject tool, SceneObject target)
    {
        f.Grab(tool);
        f.MoveFingerTo(target);
        f.Host.Step();
        f.Release();
        f.Host.StepSeconds(0.2f);
    }

    // ----- sub-tools -----

    private sealed class SubToolLevel
    {
        public LevelFixture F = null!;
        public List<SceneObject> SubTools = new();
        /// <summary>
        /// Runs parallel to SubTools: the target at index k belongs to the sub-tool at index k.
        /// </summary>
        public List<SceneObject> SubTargets = new();
        public SceneObject Tick = null!;
    }

    /// <summary>
    /// Tool 0 is the parent (a slow timed tool on the patient's targets); a panel holds a set of
    /// two placing sub-tools, each with one target of its own, and a "Button" whose first child
    /// shows when the set is done.
    /// </summary>
    private static SubToolLevel SubTools(int parentTargets)
    {
        // Created before the fixture because the callback fills it while the fixture's constructor
        // is still running; F is assigned only afterwards.
        var s = new SubToolLevel();
        // With a progress time of 100 seconds the parent cannot finish a target by itself during a
        // test, so a finished one must come from the sub-tools.
        s.F = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Polisher", t => t.progressTime = 100f) },
            targetCount: parentTargets, extra: (scene, fx) =>
            {
                var panel = scene.CreateObject("PolishPanel", fx.Canvas);
                var button = scene.CreateObject("Button", panel);
                s.Tick = scene.CreateObject("Tick", button);
                // Hidden at the start, so that finding it active later proves the set was
                // completed.
                s.Tick.SetActive(false);
                var set = scene.CreateObject("SubTools", panel);
                for (var k = 0; k < 2; k++)
                {
                    var target = LevelFixture.CreateTarget(scene, panel, $"Spot{k}", new Vector3(100 + 180 * k, -150, 0));
                    s.SubTargets.Add(target);
                    s.SubTools.Add(LevelFixture.AddHoldTool(scene, set, $"Cloth{k}", new Vector3(-300 + 150 * k, -150, 0), new[] { target }, t =>
                    {
                        t.subItem = true;
                        t.parentItem = fx.Tools[0];
                        t.justDragToAppropriatePlace = true;
                    }));
                }
            });
        return s;
    }

    /// <summary>
    /// With two parent targets, a finished set completes only the one touched, so the phase count
    /// stays 0; with a single target the same set brings it to 1. In the last row the parent
    /// reached nothing, so the button shows but no target is credited.
    /// </summary>
    [Theory]
    // parent targets, parent reached a target, sub-tools finished -> parent targets done, phase count, set button shown
    [InlineData(2, true, 1, 0, 0, false)]
    [InlineData(2, true, 2, 1, 0, true)]
    [InlineData(1, true, 2, 1, 1, true)]
    [InlineData(1, false, 2, 0, 0, true)]
    public void Sub_tools_count_through_their_parent_once_the_whole_set_is_done(
        int parentTargets, bool parentReachedTarget, int finished, int parentDone, int counted, bool buttonShown)
    {
        var s = SubTools(parentTargets);
        var f = s.F;
        var parent = f.Tool(0);
        Assert.All(s.SubTools, t => Assert.Single(t.GetComponent<HoldItemOverItem>()!.targetItems));
        // The parent goes first because the set is credited to its activeGameobject, which must
        // still hold the target after the release.
        if (parentReachedTarget) Touch(f, f.Tools[0], f.Targets[0]);
        Assert.Equal(parentReachedTarget, parent.activeGameobject == f.Targets[0]);

        for (var k = 0; k < finished; k++) Touch(f, s.SubTools[k], s.SubTargets[k]);

        Assert.All(s.SubTools.Take(finished), t => Assert.True(t.GetComponent<HoldItemOverItem>()!.CheckIfAllItemsAreFinished()));
        Assert.Equal(parentDone, parent.itemsDone.Count(d => d));
        // The count alone would accept the wrong target, so the flag is also checked at the index
        // of the one touched.
        if (parentDone > 0) Assert.True(parent.itemsDone[parent.TargetIndex(f.Targets[0])]);
        Assert.Equal(counted, f.Level.phaseQuestsCompleted[0]);
        Assert.Equal(counted == 1, parent.finishedUsingItemMarkHolder!.GetComponent<Animator>()!.IsInState("ItemDoneAnimation"));
        Assert.Equal(buttonShown, s.Tick.ActiveSelf);
        f.Host.AssertNoFaults();
    }

    // ----- the "Item20" rule -----

    private static (LevelFixture F, SceneObject Tooth1, SceneObject Tooth2) RottenTeeth(string toolName, bool circles = false)
    {
        // The tool gets no targets of its own, so whatever is counted comes from the two teeth.
        SceneObject tooth1 = null!, tooth2 = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup(toolName, ToolFixtures.NoTargets) }, targetCount: 1, extra: (scene, fx) =>
        {
            tooth1 = RottenTooth(scene, fx.Patient, "RottenTooth1", -150, circles);
            tooth2 = RottenTooth(scene, fx.Patient, "RottenTooth2", 150, circles);
        });
        return (f, tooth1, tooth2);
    }

    private static SceneObject RottenTooth(Scene scene, SceneObject patient, string name, float x, bool circle)
    {
        var tooth = scene.CreateObject(name, patient);
        tooth.LocalPosition = new Vector3(x, -100, 0);
        // Radius 40 and size 80 span the same width, so only the shape of the area differs between
        // the variants.
        if (circle) tooth.AddComponent<CircleCollider2D>().Radius = 40;
        else tooth.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        return tooth;
    }

    /// <summary>
    /// Each digit in touches is one dab on that tooth: "1112" dabs the first three times and the
    /// second once, giving two teeth and one phase count. "Item2" shows that the start of the name
    /// is not enough.
    /// </summary>
    [Theory]
    [InlineData("Item20", "12", 2, 1, false)]
    [InlineData("Item20", "11", 1, 0, false)]
    [InlineData("Item20", "1", 1, 0, false)]
    [InlineData("Item2", "12", 0, 0, false)]
    // The teeth of the real patients have round areas: one tooth dabbed twice is still one tooth.
    [InlineData("Item20", "11", 1, 0, true)]
    [InlineData("Item20", "1112", 2, 1, true)]
    public void Item20_counts_each_rotten_tooth_once_and_is_counted_after_both(string toolName, string touches, int countth, int counted, bool circles)
    {
        var (f, tooth1, tooth2) = RottenTeeth(toolName, circles);
        var isItem20 = toolName == "Item20";

        foreach (var which in touches) Touch(f, f.Tools[0], which == '1' ? tooth1 : tooth2);

        // The counter is static, so these numbers hold only if it stands at 0 when a new level
        // begins.
        Assert.Equal(countth, HoldItemOverItem.countth);
        // The teeth keep their areas: the pliers still have to reach them after the gel.
        Assert.True(tooth1.GetComponent<Collider2D>()!.Enabled && tooth2.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(counted, f.Level.phaseQuestsCompleted[0]);
        // This second covers the delayed removal of the tool's components, which must not count
        // the tool again.
        f.Host.StepSeconds(1f);
        Assert.Equal(counted, f.Level.phaseQuestsCompleted[0]);
        f.Host.AssertNoFaults();
    }

    /// <summary>
    /// 0.4 and 0.6 seconds lie on either side of the half-second delay; 1.1 spans two such periods
    /// and shows that the tool keeps its components for as long as it may not glide home.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, false)]
    [InlineData(true, 0.6f, true)]
    [InlineData(false, 1.1f, false)]
    public void Item20_loses_its_drag_and_treatment_half_a_second_after_the_second_tooth_once_it_may_glide_home(
        bool mayGlideHome, float seconds, bool removed)
    {
        var (f, tooth1, tooth2) = RottenTeeth("Item20");
        Touch(f, f.Tools[0], tooth1);
        f.Drag(0).returnToStartPosition = mayGlideHome;
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(tooth2);
        f.Host.Step();
        Assert.Equal(2, HoldItemOverItem.countth);

        // One frame has already passed since the finger reached the second tooth, so it is taken
        // off to make the total exactly the given seconds.
        f.Host.StepSeconds(seconds - f.Host.FrameSeconds);

        Assert.Equal(removed, f.Tools[0].GetComponent<ItemDragScript>() == null);
        Assert.Equal(removed, f.Tools[0].GetComponent<HoldItemOverItem>() == null);
        if (mayGlideHome) return;
        // Once it may glide home again, the next retry removes both.
        f.Drag(0).returnToStartPosition = true;
        // Slightly more than one half-second period, so a retry is sure to fall within it.
        f.Host.StepSeconds(0.55f);
        Assert.Null(f.Tools[0].GetComponent<ItemDragScript>());
        Assert.Null(f.Tools[0].GetComponent<HoldItemOverItem>());
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Item20_goes_back_to_its_slot_when_it_gives_up_its_drag_in_the_mouth()
    {
        var (f, tooth1, tooth2) = RottenTeeth("Item20");
        // Read before the first grab, while the tool still lies in its slot.
        var home = f.Tools[0].LocalPosition;
        Touch(f, f.Tools[0], tooth1);
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(tooth2);
        // Long enough for the drag script to go while the finger is still down, so the way home
        // cannot depend on that script handling the release.
        f.Host.StepSeconds(0.7f);
        Assert.Null(f.Tools[0].GetComponent<ItemDragScript>());
        f.Host.Release();
        f.Host.StepSeconds(0.6f);
        // Only X and Y come from the slot; the tool is expected to come to rest at Z = 10.
        Assert.True(Vector3.Distance(new Vector3(home.X, home.Y, 10f), f.Tools[0].LocalPosition) < 0.5f,
            $"the tube lies at {f.Tools[0].LocalPosition}, its slot is {home}");
        f.Host.AssertNoFaults();
    }
}
