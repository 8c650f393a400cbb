/*
 * Plays the replacement of two rotten teeth from start to finish: pull a tooth, choose a new one
 * in the popup, see it in the gap. Build makes the level, the teeth and the popups, then has the
 * pliers draw their targets again, in an order that depends on the seed. The tests pull teeth
 * through the fixture's finger but call ToothSelected directly instead of clicking an option. The
 * main risk they cover is a popup matched to the draw order instead of to the tooth, so the same
 * play runs over several seeds.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>The pliers pull the two rotten teeth and the replacement-tooth popups fill the gaps.</summary>
public sealed class ToothPopupTests
{
    /// <summary>
    /// One shared instance, so the test can check by reference that the gap received this very
    /// sprite.
    /// </summary>
    private static readonly Sprite NewTooth = new("teeth/new-tooth", 60, 80);

    private sealed class TeethLevel
    {
        public LevelFixture F = null!;
        public SceneObject Tooth1 = null!, Tooth2 = null!;
        public SceneObject Popup1 = null!, Popup2 = null!;
        public ToothPopup Option1 = null!, Option2 = null!;
        public HoldItemOverItem Pliers => F.Tool(0);
    }

    /// <summary>
    /// The pliers are set up on two placeholders, as the scene has them, then re-aimed at the
    /// figure's own rotten teeth as the opening sequence does.
    /// </summary>
    private static TeethLevel Build(int seed)
    {
        var t = new TeethLevel();
        t.F = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[]
        {
            new ToolSetup("Pliers", p =>
            {
                p.justDragToAppropriatePlace = true;
                p.opensPopup = true;
                p.opensAppropriatePanel = true;
                p.allFadeoutImages.Clear();
                p.allIndicatorImagesObjectHolders.Clear();
                // Equal limits fix the draw at both teeth, leaving only their order to the seed.
                p.targetItemsCountMin = p.targetItemsCountMax = 2;
            }),
        }, targetCount: 2, seed: seed, extra: (scene, fx) =>
        {
            t.Tooth1 = RottenTooth(scene, fx.Patient, "RottenTooth1", -120);
            t.Tooth2 = RottenTooth(scene, fx.Patient, "RottenTooth2", 120);
            t.Popup1 = ToolFixtures.Popup(scene, fx.Canvas, ToothPopup.FirstPopup);
            t.Popup2 = ToolFixtures.Popup(scene, fx.Canvas, ToothPopup.SecondPopup);
            // The popups stand in tooth order, first then second, whatever order the teeth are
            // drawn in.
            fx.Tool(0).popupItems = new[] { t.Popup1, t.Popup2 };
            t.Option1 = Option(scene, t.Popup1, fx.Tool(0));
            // A second option that is never chosen; the last check needs it to show that the whole
            // popup is switched off, not just the picked button.
            Option(scene, t.Popup1, fx.Tool(0));
            t.Option2 = Option(scene, t.Popup2, fx.Tool(0));
        });
        var pliers = t.Pliers;
        pliers.allTargetItems.Clear();
        pliers.allTargetItems.Add(t.Tooth1);
        pliers.allTargetItems.Add(t.Tooth2);
        // Must follow the refill of allTargetItems, because the pliers draw targetItems from that
        // list; called earlier, it would draw the placeholders again.
        pliers.SetItemAwake();
        return t;
    }

    /// <summary>A rotten tooth: its first child holds the new tooth (inactive), whose second child is the tooth image with its own areas.</summary>
    private static SceneObject RottenTooth(Scene scene, SceneObject patient, string name, float x)
    {
        // Creation order matters, because the tests reach the parts by child index: the holder is
        // child 0 of the tooth, the gum child 0 and the image child 1 of the holder, and the crown
        // child 0 of the image.
        var tooth = scene.CreateObject(name, patient);
        tooth.LocalPosition = new Vector3(x, -150, 0);
        tooth.AddComponent<CircleCollider2D>().Radius = 45;
        var holder = scene.CreateObject("NewTooth", tooth);
        scene.CreateObject("Gum", holder);
        var image = scene.CreateObject("ToothImage", holder);
        // Grey and half transparent, with both box colliders off, so that the white colour and
        // enabled areas seen later must come from the choice of a tooth.
        image.AddComponent<Image>().Color = new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 0.5f);
        image.AddComponent<BoxCollider2D>().Enabled = false;
        scene.CreateObject("Crown", image).AddComponent<BoxCollider2D>().Enabled = false;
        holder.SetActive(false);
        return tooth;
    }

    private static ToothPopup Option(Scene scene, SceneObject popup, HoldItemOverItem pliers)
    {
        var o = scene.CreateObject("Option", popup);
        o.AddComponent<Image>().Sprite = NewTooth;
        o.AddComponent<Button>();
        var option = o.AddComponent<ToothPopup>();
        option.clampItem = pliers;
        option.popup = popup;
        return option;
    }

    /// <summary>
    /// Steps one frame over the tooth before letting go, then waits 0.6 seconds for the popup to
    /// open.
    /// </summary>
    private static void Pull(TeethLevel t, SceneObject tooth)
    {
        var f = t.F;
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(tooth);
        f.Host.Step();
        f.Release();
        f.Host.StepSeconds(0.6f);
    }

    [Fact]
    public void Some_seed_draws_the_second_tooth_first()
    {
        // The table below is only worth its rows if the draw order differs from the popups' order for some of them.
        Assert.Contains(new[] { 1, 2, 3, 4 }, seed => Build(seed).Pliers.targetItems[^2].Name == "RottenTooth2");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_rotten_tooth_opens_its_own_popup_and_the_chosen_tooth_fills_its_gap(int seed)
    {
        var t = Build(seed);
        var f = t.F;
        var mark = t.Pliers.finishedUsingItemMarkHolder!.GetComponent<Animator>()!;

        // The second tooth is pulled first under every seed, so in some rows this matches the draw
        // order and in others it goes against it.
        Pull(t, t.Tooth2);
        Assert.True(t.Popup2.ActiveSelf, "pulling RottenTooth2 must open Tooth2Select");
        Assert.False(t.Popup1.ActiveSelf);
        t.Option2.ToothSelected();
        f.Host.StepSeconds(0.6f);

        var image2 = t.Tooth2.GetChild(0).GetChild(1);
        Assert.True(t.Tooth2.GetChild(0).ActiveSelf);
        Assert.Same(NewTooth, image2.GetComponent<Image>()!.Sprite);
        Assert.Equal(Engine.Mathematics.Color.White, image2.GetComponent<Image>()!.Color);
        // The second gap shows the sprite mirrored, by an x scale of -1; the first gap keeps a
        // scale of one.
        Assert.Equal(new Vector3(-1, 1, 1), image2.LocalScale);
        Assert.True(image2.GetComponent<BoxCollider2D>()!.Enabled && image2.GetChild(0).GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(f.Level.toothTwoSet);
        // With one of two gaps filled, the pliers must neither count as a finished quest nor show
        // their done mark.
        Assert.Equal(0, f.Level.phaseQuestsCompleted[0]);
        Assert.False(mark.IsInState("ItemDoneAnimation"));

        Pull(t, t.Tooth1);
        Assert.True(t.Popup1.ActiveSelf, "pulling RottenTooth1 must open Tooth1Select");
        t.Option1.ToothSelected();
        f.Host.StepSeconds(0.6f);

        var image1 = t.Tooth1.GetChild(0).GetChild(1);
        Assert.Equal(Vector3.One, image1.LocalScale);
        Assert.True(t.Tooth1.GetChild(0).ActiveSelf);
        Assert.True(f.Level.toothOneSet);
        Assert.True(mark.IsInState("ItemDoneAnimation"));
        // Both gaps filled: the pliers count once, and only once.
        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        Assert.True(f.Level.CheckIfPhaseIsFinished());
        // Pulling at a filled gap must change nothing: no popup opens and the count stays at 1.
        Pull(t, t.Tooth1);
        Assert.False(t.Popup1.ActiveSelf);
        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        Assert.All(t.Popup1.Children, o => Assert.False(o.GetComponent<Button>()!.Enabled));
        f.Host.AssertNoFaults();
    }
}
