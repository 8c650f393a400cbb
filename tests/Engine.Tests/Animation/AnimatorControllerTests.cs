/*
 * Plays the Menu and Tool controllers from the content folder, and two small ones defined in the
 * tests, in live scenes. A test sets a parameter or calls Play on the Animator, advances the
 * Runtime by fixed steps, then reads the current state, the animated objects and the calls kept by
 * EventRecorder. SceneRig.Run has already run one zero-length frame, so no clip time has passed
 * before the first step. State names, clip lengths and events of Menu and Tool live in the content
 * files, so editing those can break these tests.
 */
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>The example controllers under content/animations, driven the way the game drives them.</summary>
public class AnimatorControllerTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four steps make precisely 0.5 s and checks at
    /// an exit time do not depend on rounding.
    /// </summary>
    private const float Step = 0.125f;

    private static AnimatorController Content(string name) =>
        AnimatorControllerLoader.LoadFile(Path.Combine(SceneRig.ContentFolder("animations"), name + AnimatorControllerLoader.Extension));

    /// <summary>
    /// Builds PauseMenu with a Panel child and runs one step, so callers start in Idle with the
    /// panel already switched off by the controller.
    /// </summary>
    private static (Runtime Rt, Animator Animator, EventRecorder Recorder, SceneObject Panel) Menu()
    {
        Animator animator = null!;
        EventRecorder recorder = null!;
        SceneObject panel = null!;
        var controller = Content("Menu");
        var (rt, _) = SceneRig.Run(s =>
        {
            var menu = s.CreateObject("PauseMenu");
            panel = s.CreateObject("Panel", menu);
            panel.AddComponent<TintTarget>();
            recorder = menu.AddComponent<EventRecorder>();
            animator = menu.AddComponent<Animator>();
            animator.Controller = controller;
        });
        rt.Frame(Step);
        return (rt, animator, recorder, panel);
    }

    [Fact]
    public void IsOpen_opens_the_menu_and_closing_it_goes_back()
    {
        var (rt, animator, recorder, panel) = Menu();
        Assert.True(animator.IsInState("Idle"));
        Assert.False(panel.ActiveSelf);

        animator.SetBool("IsOpen", true);
        rt.Frame(Step);
        Assert.True(animator.IsInState("Open"));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(0f, panel.LocalScale.X, 3); // the new state's first pose is written in the same frame

        // Three more steps, 0.375 s, are enough for the panel to reach full scale and alpha and
        // for the event to arrive.
        rt.Frames(3, Step);
        Assert.Equal(1f, panel.LocalScale.X, 3);
        Assert.Equal(1f, panel.GetComponent<TintTarget>()!.Color.A, 3);
        Assert.Equal(new[] { "Opened" }, recorder.Calls);

        animator.SetBool("IsOpen", false);
        rt.Frames(3, Step);
        Assert.True(animator.IsInState("Close"));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { "Opened", "Closed" }, recorder.Calls);

        // The state is still Close here, so the menu must reopen without waiting to return to
        // Idle.
        animator.SetBool("IsOpen", true);
        rt.Frame(Step);
        Assert.True(animator.IsInState("Open"));
        Assert.Equal(0, rt.Faults.Count);
    }

    [Fact]
    public void Re_enabling_restarts_the_default_state_with_default_parameters()
    {
        var (rt, animator, _, _) = Menu();
        animator.SetBool("IsOpen", true);
        rt.Frame(Step);
        Assert.True(animator.IsInState("Open"));

        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        // No frame has run since re-enabling, so state and parameters must already be reset when
        // SetActive returns.
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.GetBool("IsOpen"));
        // One more step shows that the old IsOpen value does not open the menu again.
        rt.Frame(Step);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void One_shared_controller_binds_each_objects_own_state_names()
    {
        var controller = Content("Tool");
        Animator brush = null!, mirror = null!;
        SpriteTarget mirrorIcon = null!;
        EventRecorder mirrorEvents = null!;
        var (rt, log) = SceneRig.Run(s =>
        {
            foreach (var name in new[] { "Brush", "Mirror" })
            {
                var tool = s.CreateObject(name);
                var icon = s.CreateObject("Icon", tool).AddComponent<SpriteTarget>();
                var events = tool.AddComponent<EventRecorder>();
                var animator = tool.AddComponent<Animator>();
                animator.Controller = controller;
                if (name == "Brush") brush = animator;
                else { mirror = animator; mirrorIcon = icon; mirrorEvents = events; }
            }
        });
        // The {Name} placeholder takes the name of the animator's object, so {Name}Idle becomes
        // BrushIdle on one and MirrorIdle on the other.
        Assert.Equal("BrushIdle", brush.CurrentStateName);
        Assert.Equal("BrushIdle", brush.CurrentClipName);
        Assert.Equal("MirrorIdle", mirror.CurrentStateName);

        // Parameter values belong to the animator, not to the shared controller, so setting Active
        // on the brush must leave the mirror idle.
        brush.SetBool("Active", true);
        rt.Frame(Step);
        Assert.True(brush.IsInState("BrushActive"));
        Assert.True(mirror.IsInState("MirrorIdle"));

        mirror.Play("BrushActive"); // another tool's state: not in this binding
        Assert.True(log.Contains("'Mirror'") && log.Contains("'BrushActive'"));
        Assert.True(mirror.IsInState("MirrorIdle"));

        mirror.Play("ItemDoneAnimation");
        rt.Frame(Step);
        Assert.Equal("star", mirrorIcon.SpriteName);
        rt.Frames(4, Step); // 0.625 s: past the 0.6 s end, exit time 1 leads back to idle
        Assert.Equal(new[] { "Done 1" }, mirrorEvents.Calls);
        Assert.True(mirror.IsInState("MirrorIdle"));
        Assert.Null(mirrorIcon.SpriteName);
        Assert.Equal(0, rt.Faults.Count);
    }

    /// <summary>
    /// The recorder's Take writes the runtime type before the value, which tells 3 from "3":
    /// unquoted arrives as Int32, quoted as String.
    /// </summary>
    [Theory]
    [InlineData("3", "Int32 3")]
    [InlineData("2.5", "Single 2.5")]
    [InlineData("\"3\"", "String 3")]
    [InlineData("true", "Boolean True")]
    [InlineData("pop", "String pop")]
    public void Event_arguments_keep_their_type_from_the_file(string arg, string expected)
    {
        // With two dollar signs only {{arg}} is filled in, and the single braces of the YAML stay
        // as they are.
        var controller = AnimatorControllerLoader.Load($$"""
            states:
              S:
                clip:
                  length: 1
                  events:
                    - { time: 0.5, method: Take, argument: {{arg}} }
            """, "Args.controller.yaml");
        EventRecorder recorder = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            var obj = s.CreateObject("Obj");
            recorder = obj.AddComponent<EventRecorder>();
            obj.AddComponent<Animator>().Controller = controller;
        });
        rt.Frames(8, Step);
        Assert.Equal(new[] { expected }, recorder.Calls);
    }

    [Fact]
    public void A_transition_waits_for_its_exit_time_as_well_as_its_condition()
    {
        var clip = new AnimationClip("Wait", 1f);
        var controller = new AnimatorController("Exit")
            .AddState("A", clip).AddState("B", clip)
            .AddParameter("Go")
            .AddTransition("A", "B", "Go", true, exitTime: 0.5f);
        Animator animator = null!;
        var (rt, _) = SceneRig.Run(s => (animator = s.CreateObject("Obj").AddComponent<Animator>()).Controller = controller);
        animator.SetBool("Go", true);
        // Exit time is a fraction of the clip, here 0.5 of 1 s. Three steps reach 0.375 and must
        // stay in A although Go is true; the fourth reaches 0.5 and moves to B.
        rt.Frames(3, Step);
        Assert.True(animator.IsInState("A"));
        rt.Frame(Step);
        Assert.True(animator.IsInState("B"));
    }
}
