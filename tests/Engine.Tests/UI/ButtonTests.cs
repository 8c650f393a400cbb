/*
 * Checks what a tap on a Button does: whether it counts as a click, which objects and methods its
 * bindings reach, how failing bindings are reported, and how the button's scale springs. Scene
 * builds a button inside a panel, with one receiver at the scene's root and one beneath the
 * button. Tests configure the button through the setup callback, send pointer input through
 * UiFixtures, then read the receivers' calls, the log and the fault count.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.UI;

public class ButtonTests
{
    private static (Runtime Rt, Button Button, BindingReceiver Manager, BindingReceiver Inner, MemoryLogSink Log) Scene(Action<Button>? setup = null)
    {
        Button? button = null;
        BindingReceiver? manager = null, inner = null;
        var rt = UiFixtures.Build((scene, canvas) =>
        {
            // Manager is a root of the scene while Inner ends up at Canvas/Panel/Play/Inner, so
            // the binding tests can tell a lookup from the root from one below the button.
            manager = scene.CreateObject("Manager").AddComponent<BindingReceiver>();
            var panel = new SceneObject("Panel");
            panel.SetParent(canvas);
            var obj = UiFixtures.Box(panel, "Play", 0, 0, 200, 100);
            button = obj.AddComponent<Button>();
            inner = UiFixtures.Box(obj, "Inner", 0, 0, 10, 10).AddComponent<BindingReceiver>();
            // Runs after both receivers and the button exist, so a test can add bindings or change
            // the button before the first input.
            setup?.Invoke(button);
        });
        var log = new MemoryLogSink();
        // The sink is attached after the scene is built, so the captured lines start with what the
        // test itself causes.
        rt.Log.AddSink(log);
        return (rt, button!, manager!, inner!, log);
    }

    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 0)]
    [InlineData(true, false, true, 0)]   // a group above that is not interactable
    [InlineData(true, true, false, 0)]   // a group above that lets presses through: the tap lands on the floor
    public void A_tap_clicks_only_an_interactable_unblocked_button(bool interactable, bool groupInteractable, bool groupBlocks, int clicks)
    {
        var (rt, button, _, _, _) = Scene(b => b.Interactable = interactable);
        // The group goes on the panel, the button's parent, so the button is affected only through
        // what it takes from above.
        var group = button.SceneObject.Parent!.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        group.BlocksRaycasts = groupBlocks;
        var count = 0;
        button.Clicked += () => count++;
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Equal(clicks, count);
    }

    [Theory]
    [InlineData("Manager", "SelectPatient", "3", "manager", "SelectPatient(3)")]
    [InlineData("Manager", "OpenDoor", null, "manager", "OpenDoor")]            // a private method is found too
    [InlineData("./Inner", "OpenDoor", null, "inner", "OpenDoor")]
    [InlineData("Canvas/Panel/Play/Inner", "OpenDoor", null, "inner", "OpenDoor")]
    [InlineData("Inner", "OpenDoor", null, "inner", "OpenDoor")]               // no root of that name: a descendant
    public void Click_bindings_reach_their_targets(string target, string method, string? argument, string who, string call)
    {
        // "./Inner" starts at the button's own object, while a longer path starts at a root of the
        // scene.
        var (rt, _, manager, inner, _) = Scene(b => b.OnClick.Add(new ButtonBinding(target, method, argument)));
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        var receiver = who == "manager" ? manager : inner;
        var other = who == "manager" ? inner : manager;
        Assert.Equal(new[] { call }, receiver.Calls);
        // Checking the other receiver as well shows that the binding reached one target only.
        Assert.Empty(other.Calls);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Nowhere", "OpenDoor", null, "click target 'Nowhere'")]
    [InlineData("Manager", "CloseDoor", null, "no behaviour has a method 'CloseDoor'")]
    [InlineData("Manager", "SelectPatient", "three", "takes the argument 'three'")]
    public void Broken_bindings_are_logged_with_the_path_and_method(string target, string method, string? argument, string message)
    {
        var (rt, _, manager, _, log) = Scene(b => b.OnClick.Add(new ButtonBinding(target, method, argument)));
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Empty(manager.Calls);
        // The captured lines serve as the failure message, so a changed wording can be read
        // straight from the test output.
        Assert.True(log.Contains(message), string.Join('\n', log.Lines));
        Assert.Equal(1, rt.Log.ErrorCount);
    }

    [Fact]
    public void A_throwing_receiver_is_a_fault_and_later_bindings_still_run()
    {
        var (rt, _, manager, _, _) = Scene(b =>
        {
            // The throwing call is bound first; in the other order OpenDoor would run whether or
            // not the exception was contained.
            b.OnClick.Add(new ButtonBinding("Manager", "Explode"));
            b.OnClick.Add(new ButtonBinding("Manager", "OpenDoor"));
        });
        UiFixtures.Tap(rt, UiFixtures.Screen(rt, 0, 0));
        Assert.Equal(1, rt.Faults.Count);
        // The fault names the object, the behaviour's type and the method, which is enough to find
        // the binding.
        Assert.Contains("Manager BindingReceiver.Explode", rt.Faults.Recent[0]);
        Assert.Equal(new[] { "OpenDoor" }, manager.Calls);
    }

    [Fact]
    public void A_held_button_shrinks_springs_back_past_its_size_and_then_leaves_the_scale_alone()
    {
        var (rt, button, _, _, _) = Scene();
        var obj = button.SceneObject;
        // A resting scale other than 1 shows that PressedScale multiplies the button's own scale
        // and does not replace it.
        obj.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        for (var i = 0; i < 30; i++) rt.Frame(1f / 60f);
        Assert.Equal(1.5f * Button.PressedScale, obj.LocalScale.X, 3);
        Assert.True(button.IsPressed);

        UiFixtures.Release(rt, UiFixtures.Screen(rt, 0, 0));
        // The overshoot lasts only a few frames, so the highest scale is gathered over the whole
        // release and not read at the end.
        var peak = 0f;
        for (var i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
            peak = MathF.Max(peak, obj.LocalScale.X);
        }
        Assert.True(peak > 1.5f, $"springs past its size, peak {peak}");
        // Exact equality: the spring has to finish on the resting scale itself, not merely close
        // to it.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), obj.LocalScale);

        obj.LocalScale = new Vector3(2, 2, 1); // an animation scaling the button afterwards is not fought
        rt.Frame(1f / 60f);
        Assert.Equal(new Vector3(2, 2, 1), obj.LocalScale);
    }

    [Fact]
    public void A_button_springs_while_the_game_is_paused()
    {
        var (rt, button, _, _, _) = Scene();
        // With game time stopped the scale can change only if the spring runs on unscaled time.
        rt.Time.TimeScale = 0f;
        UiFixtures.Press(rt, UiFixtures.Screen(rt, 0, 0));
        for (var i = 0; i < 10; i++) rt.Frame(1f / 60f);
        Assert.True(button.SceneObject.LocalScale.X < 0.95f);
    }
}
