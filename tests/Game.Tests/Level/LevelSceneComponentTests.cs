/*
 * Runs the components that sit in a level's scene through a simulated level and checks the state
 * they leave behind. Each test builds a LevelFixture whose extra callback adds the component under
 * test while the scene is being built and hands it out through a captured local. The test then
 * calls the component or moves the finger, steps the host through simulated time and reads the
 * result. The dressing tests share the Dressing builder and the Drop gesture, and the motion tests
 * share Motion, so a change to one of those helpers reaches all of its tests.
 */
using System.Globalization;
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Tweening;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Level;

/// <summary>The dressing tool, the animation events, the object-removal events and the motion starter.</summary>
public sealed class LevelSceneComponentTests
{
    // ----- the dressing tool -----

    private sealed class DressLevel
    {
        /// <summary>
        /// Body, Injuries and Dressing are filled in by the callback while the LevelFixture
        /// constructor is still running. F is not assigned until that constructor returns, so the
        /// callback has to work through its fx argument and not through F.
        /// </summary>
        public LevelFixture F = null!;
        public SceneObject Body = null!;
        public Animator Injuries = null!;
        public DressingItem Dressing = null!;
        /// <summary>
        /// The indices follow the order of the ToolSetup array in Dressing(): 0 is the syrup and 1
        /// the clothes. Reordering the setups would silently swap these two.
        /// </summary>
        public HoldItemOverItem Syrup => F.Tool(0);
        public HoldItemOverItem Clothes => F.Tool(1);
    }

    /// <summary>
    /// A patient whose holder, as on the real level, has the injuries first and the figure after
    /// them; a syrup to finish first and the clothes that dress the patient.
    /// </summary>
    private static DressLevel Dressing()
    {
        var d = new DressLevel();
        d.F = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[]
        {
            new ToolSetup("Syrup", t => { t.justDragToAppropriatePlace = true; t.targetItemsCountMin = t.targetItemsCountMax = 1; }),
            new ToolSetup("Clothes", t =>
            {
                // The clothes get their target from the body that the callback adds to
                // allTargetItems, which is why both counts are set to 1.
                ToolFixtures.NoTargets(t);
                t.justDragToAppropriatePlace = true;
                t.targetItemsCountMin = t.targetItemsCountMax = 1;
            }),
        }, targetCount: 1, extra: (scene, fx) =>
        {
            var holder = fx.Level.characterHolder!;
            var injuries = scene.CreateObject("Injuries", holder);
            var wound = scene.CreateObject("Wound", injuries);
            // This animator comes before the patient's under the holder and runs the same
            // controller, so a search that took the first animator it met would find the wound.
            // The second dressing test relies on that trap.
            d.Injuries = wound.AddComponent<Animator>();
            d.Injuries.Controller = LevelFixture.ToolController();
            // The figure is built outside the scene and serves as a template in characters. Its
            // animator sits on the Body child, not on the root.
            var figure = new SceneObject("Girl");
            var body = new SceneObject("Body");
            body.AddComponent<Animator>().Controller = LevelFixture.ToolController();
            body.SetParent(figure);
            fx.Level.characters = new[] { figure };

            d.Body = LevelFixture.CreateTarget(scene, fx.Patient, DressingItem.DressingPlace, new Vector3(0, -150, 0));
            // Tool(n) gives the HoldItemOverItem component and Tools[n] the scene object that
            // carries it, hence the two spellings side by side.
            fx.Tool(1).allTargetItems.Add(d.Body);
            d.Dressing = fx.Tools[1].AddComponent<DressingItem>();
            // The tools listed here must be finished before the clothes are accepted. One entry is
            // enough, despite the field's name.
            d.Dressing.lastTwoItems = new[] { fx.Tools[0] };
        });
        return d;
    }

    /// <summary>
    /// The step between moving and releasing gives the tool a frame over the target. With release
    /// false the finger stays down, so a test can look at the level while the tool still hovers.
    /// </summary>
    private static void Drop(DressLevel d, int tool, SceneObject on, bool release = true)
    {
        d.F.Grab(d.F.Tools[tool]);
        d.F.MoveFingerTo(on);
        d.F.Host.Step();
        if (release) d.F.Release();
    }

    [Fact]
    public void Dressing_too_early_makes_the_unfinished_tool_blink_and_lifting_off_stops_it()
    {
        var d = Dressing();
        var f = d.F;
        var syrup = d.Syrup.anim!;
        // The syrup has not been used yet, so holding the clothes over the body must be refused
        // and must point at the syrup.
        Drop(d, 1, d.Body, release: false);

        Assert.True(syrup.IsInState("ItemBlinking"));
        Assert.False(d.Dressing.alreadyDressed);
        Assert.False(LevelManager.allItemsDone);
        Assert.False(d.Clothes.itemsDone[0]);

        // The clothes are moved off the body with the finger still down, which shows that leaving
        // the target ends the blinking, not the release.
        f.MoveFingerToCanvas(new Vector2(300, -450));
        f.Host.Step(2);
        Assert.True(syrup.IsInState("SyrupIdle"));
        f.Release();
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void Once_the_last_tools_are_done_the_clothes_dress_the_patient_through_the_levels_own_animator()
    {
        var d = Dressing();
        var f = d.F;
        Drop(d, 0, d.Syrup.targetItems[0]);
        // The syrup needs time to finish its target. The check that follows guards the
        // precondition, because otherwise the clothes would be refused as in the test above.
        f.Host.StepSeconds(1.5f);
        Assert.True(d.Syrup.CheckIfAllItemsAreFinished());

        Drop(d, 1, d.Body);
        f.Host.Step();
        Assert.True(d.Dressing.alreadyDressed);
        Assert.True(LevelManager.allItemsDone);
        Assert.Same(f.Level.characterAnimator, d.Dressing.characterAnimator);
        Assert.True(f.Level.characterAnimator!.IsInState("CharacterClothes"));
        // The wound's animator knows the same state, so this would fail if the clothes had been
        // played on the first animator under the holder.
        Assert.False(d.Injuries.IsInState("CharacterClothes"));
        // One quest for the syrup and one for the clothes make 2 in the first phase.
        Assert.Equal(2, f.Level.phaseQuestsCompleted[0]);
        f.Host.AssertNoFaults();
    }

    // ----- animation events -----

    [Fact]
    public void Three_thermometer_events_from_35_5_store_36_1_and_show_36_3()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so the expected "36,3" shows that the text follows
            // the current culture. The culture is put back in the finally block so that later
            // tests on this thread are not affected.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            AnimEvents events = null!;
            var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Thermometer") }, extra: (scene, fx) =>
            {
                events = scene.CreateObject("Reading", fx.Canvas).AddComponent<AnimEvents>();
                events.thermometerText = events.SceneObject.AddComponent<Text>();
            });
            // Each event adds 0.2: 35.5 becomes 35.7, 35.9 and then 36.1. The text runs one step
            // ahead of the stored value and so reads 36.3.
            for (var i = 0; i < 3; i++) events.AddValueToThemometer();
            Assert.Equal(36.1, events.thermometerValue, 9);
            Assert.Equal("36,3", events.thermometerText!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Asking_for_a_scene_the_game_does_not_have_logs_it_and_stays()
    {
        AnimEvents events = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, extra: (scene, fx) =>
            events = scene.CreateObject("Events", fx.Canvas).AddComponent<AnimEvents>());
        events.LoadScene();
        f.Host.StepSeconds(0.5f);
        Assert.Equal("Level", f.Runtime.SceneManager.ActiveSceneName);
        Assert.True(f.Host.LogLines.Contains("\"Loading\""));
        f.Host.AssertNoFaults();
    }

    /// <summary>
    /// Two popups are registered, so 0 and 1 are valid while 5 and -1 lie outside the array. A bad
    /// index must open nothing and must not throw.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(5, false)]
    [InlineData(-1, false)]
    public void OpenPopup_opens_the_menu_managers_disabled_object_at_that_index(int index, bool opens)
    {
        AnimEvents events = null!;
        var popups = new List<SceneObject>();
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, extra: (scene, fx) =>
        {
            events = scene.CreateObject("Events", fx.Canvas).AddComponent<AnimEvents>();
            popups.Add(ToolFixtures.Popup(scene, fx.Canvas, "A"));
            popups.Add(ToolFixtures.Popup(scene, fx.Canvas, "B"));
            fx.Menus.disabledObjects = popups.ToArray();
        });
        events.OpenPopup(index);
        Assert.Equal(opens, popups.Any(p => p.ActiveSelf));
        if (opens) Assert.True(popups[index].ActiveSelf);
    }

    [Fact]
    public void The_removal_events_take_away_the_parent_or_the_object_itself()
    {
        GameObjectEvents inner = null!, lone = null!;
        SceneObject parent = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, extra: (scene, fx) =>
        {
            parent = scene.CreateObject("Puff", fx.Canvas);
            inner = scene.CreateObject("Cloud", parent).AddComponent<GameObjectEvents>();
            lone = scene.CreateObject("Spark", fx.Canvas).AddComponent<GameObjectEvents>();
        });
        // The object is fetched before the removal so that there is still a reference to compare
        // afterwards.
        var spark = lone.SceneObject;
        inner.DestroyParentGameObject();
        lone.DestroyGameObject();
        f.Host.Step();
        // The locals still hold references, so only the engine's own == can report a destroyed
        // object as null. Assert.Null looks at the bare reference and would fail here.
        Assert.True(parent == null && inner.SceneObject == null && spark == null);
        // The canvas is the parent of the removed parent, so the removal must stop one level up.
        Assert.NotNull(f.Runtime.Find("Canvas"));
    }

    // ----- the motion starter -----

    private static (LevelFixture F, Obj_Movement Motion) Motion(Action<Obj_Movement> configure)
    {
        // The settings are applied straight after the component is added, inside the callback, so
        // they are in place before a test steps any time.
        Obj_Movement motion = null!;
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, extra: (scene, fx) =>
        {
            var hand = scene.CreateObject("Hand", fx.Canvas);
            motion = hand.AddComponent<Obj_Movement>();
            configure(motion);
        });
        return (f, motion);
    }

    [Fact]
    public void An_endless_motion_shown_again_keeps_one_tween_and_its_range()
    {
        var (f, motion) = Motion(m =>
        {
            m.transforms = Obj_Movement.TransForm.move;
            m.islocal = true;
            m.x = 0;
            m.y = 100;
            m.time = 1f;
            m.LoopType = Obj_Movement.looptype.pingPong;
        });
        var hand = motion.SceneObject;
        f.Host.StepSeconds(0.5f);
        // Each round cuts the motion off at some point on its way. Showing the object again must
        // neither add a second tween nor take the interrupted position as a new starting point.
        for (var k = 0; k < 5; k++)
        {
            hand.SetActive(false);
            f.Host.Step();
            hand.SetActive(true);
            f.Host.StepSeconds(0.3f);
        }
        Assert.Equal(1, f.Runtime.Tweens.ActiveCount);
        // Back and forth between where it started and y 100, never further.
        var highest = 0f;
        for (var frame = 0; frame < f.Host.FramesFor(3f); frame++)
        {
            f.Host.Step();
            highest = MathF.Max(highest, hand.LocalPosition.Y);
            Assert.InRange(hand.LocalPosition.Y, -0.01f, 100.01f);
        }
        // The upper bound alone would also pass for a motion that had shrunk or stopped, so the
        // peak must really be reached.
        Assert.True(highest > 99f);
        f.Host.AssertNoFaults();
    }

    /// <summary>
    /// For rotateBy, time is a speed in degrees per second that the angle is divided by. Zero or a
    /// negative speed gives no usable duration, so the motion must not start.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    public void A_turn_by_revolutions_without_a_speed_stays_still_and_says_so(float time)
    {
        var (f, motion) = Motion(m =>
        {
            m.transforms = Obj_Movement.TransForm.rotateBy;
            m.z = 1;
            m.time = time;
            m.LoopType = Obj_Movement.looptype.loop;
        });
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, motion.SceneObject.LocalEulerAngles.Z);
        Assert.True(f.Host.LogLines.Contains("speed above 0"));
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_turn_by_revolutions_takes_the_angle_over_the_speed()
    {
        var (f, motion) = Motion(m =>
        {
            m.transforms = Obj_Movement.TransForm.rotateBy;
            // Half a revolution is 180 degrees, which at 90 degrees per second takes 2 seconds
            // after the 0.5 second wait. At 1.5 seconds the turn is therefore at 90 degrees, and
            // at 2.7 seconds it has ended at 180.
            m.z = 0.5f;
            m.time = 90f;
            m.waitTime = 0.5f;
        });
        f.Host.StepSeconds(0.5f + 1f);
        Assert.Equal(90f, motion.SceneObject.LocalEulerAngles.Z, 3f);
        f.Host.StepSeconds(1.2f);
        Assert.Equal(180f, motion.SceneObject.LocalEulerAngles.Z, 0.5f);
    }
}
