/*
 * Tests what follows when a variant is picked from a tool's popup: the popup closes, the tools can
 * be dragged again, and the right tool is loaded, dressed or counted. Build makes a level with a
 * hammer, a brush and a sticker tool, and ReachTarget drags the hammer to its target so that the
 * popup opens. A test then calls PopupItemClicked on the choice and steps the host. The braces
 * test sets up its own fixture, because its popup opens on a tap. The colour and sticker flags on
 * ItemDragScript are static and outlive a single level.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

public sealed class PopupItemTests
{
    private static readonly Sprite Blue = new("variants/blue", 100, 100);
    private static readonly Sprite Star = new("variants/star", 100, 100);

    private sealed class PopupLevel
    {
        public LevelFixture F = null!;
        public SceneObject Popup = null!;
        public PopupItem Choice = null!;
        public StickerTool Sticker = null!;
        public HoldItemOverItem Tool => F.Tool(0);
        /// <summary>
        /// True only when the drag script of each tool in F.Tools and that of the sticker tool are
        /// enabled. A false result means that at least one is off, not that all are.
        /// </summary>
        public bool AllDraggable => F.Tools.All(t => t.GetComponent<ItemDragScript>()!.Enabled) && Sticker.SceneObject.GetComponent<ItemDragScript>()!.Enabled;
    }

    /// <summary>
    /// A placing tool that opens its popup on its one target, a brush beside it, and a sticker tool
    /// in the tray; the popup holds one variant named <paramref name="kind"/>.
    /// </summary>
    private static PopupLevel Build(string kind, bool justOpensPopup, float wait = 0f, Action<HoldItemOverItem>? configure = null)
    {
        var p = new PopupLevel();
        p.F = new LevelFixture(LevelFixture.Levels(("1", 1, "2", new[] { 0, 1 })), new[]
        {
            new ToolSetup("Hammer", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.opensPopup = true;
                t.justOpensPopup = justOpensPopup;
                t.targetItemsCountMin = t.targetItemsCountMax = 1;
                // Runs after the fixed settings, so a test's own configuration can override them.
                configure?.Invoke(t);
            }),
            new ToolSetup("Brush", ToolFixtures.NoTargets),
        }, targetCount: 1, extra: (scene, fx) =>
        {
            p.Popup = ToolFixtures.Popup(scene, fx.Canvas, "HammerPopup");
            fx.Tool(0).itemPopup = p.Popup;
            var paint = LevelFixture.AddBareTool(scene, fx.ToolRow, "Paint", new Vector3(300, -400, 0));
            p.Sticker = paint.AddComponent<StickerTool>();
            p.Sticker.stickerImageHolder = scene.CreateObject("Chosen", paint).AddComponent<Image>();
            // Colour and sticker variants belong to the sticker tool; any other name, such as
            // "Hammer1", belongs to the hammer.
            var owner = kind is PopupItem.ColorKind or PopupItem.StickerKind ? paint : fx.Tools[0];
            p.Choice = ToolFixtures.Variant(scene, p.Popup, kind, owner);
            p.Choice.popupItemSprite = kind == PopupItem.StickerKind ? Star : Blue;
            p.Choice.popupItemColor = new Color(0.2f, 0.4f, 1f, 1f);
            // Leaving out wait gives 0 and so no waiting; a positive value switches the wait on
            // and is its length in seconds.
            p.Choice.needsWaitTime = wait > 0f;
            p.Choice.timeWait = wait;
        });
        return p;
    }

    /// <summary>
    /// Drags the hammer onto its one target, lets go and gives the popup 0.6 seconds to appear. The
    /// popup must be closed and the tools draggable beforehand, or the two checks at the end prove
    /// nothing about this visit.
    /// </summary>
    private static void ReachTarget(PopupLevel p)
    {
        var f = p.F;
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Tool(0).targetItems[0]);
        f.Host.Step();
        f.Release();
        f.Host.StepSeconds(0.6f);
        Assert.True(p.Popup.ActiveSelf, "the popup did not open");
        Assert.False(p.AllDraggable, "opening the popup should switch the tools off");
    }

    /// <summary>
    /// The last value is the expected quest count. Colour and sticker choices give 0, because they
    /// load the sticker tool; the thermometer and ordinary variants give 1, whether or not the tool
    /// is popup-only.
    /// </summary>
    [Theory]
    [InlineData(PopupItem.ColorKind, false, 0)]
    [InlineData(PopupItem.StickerKind, false, 0)]
    [InlineData(PopupItem.ThermometerKind, false, 1)]
    [InlineData(PopupItem.ThermometerKind, true, 1)]
    [InlineData("Hammer1", false, 1)]
    [InlineData("Hammer1", true, 1)]
    public void After_every_choice_the_popup_closes_and_every_tool_can_be_dragged_again(string kind, bool justOpensPopup, int counted)
    {
        var p = Build(kind, justOpensPopup);
        ReachTarget(p);

        p.Choice.PopupItemClicked();
        p.F.Host.StepSeconds(0.2f);

        Assert.False(p.Popup.ActiveSelf);
        Assert.True(p.AllDraggable, $"after a \"{kind}\" choice some tool is still switched off");
        Assert.Equal(counted, p.F.Level.phaseQuestsCompleted[0]);
        // A popup-only tool's target is treated by the choice (the colour and sticker choices belong to the sticker tool).
        if (counted == 1) Assert.True(p.Tool.itemsDone[0]);
        p.F.Host.AssertNoFaults();
    }

    /// <summary>
    /// Uses a popup-only tool, whose target stays untreated until a choice is made. Closing through
    /// the menu manager must therefore leave itemsDone false and the count at 0, yet still switch
    /// the tools on.
    /// </summary>
    [Fact]
    public void Closing_the_popup_without_a_choice_gives_the_tools_back_and_counts_nothing()
    {
        var p = Build("Hammer1", justOpensPopup: true);
        ReachTarget(p);
        p.F.Level.menuManager!.ClosePopUpMenu(p.Popup);
        p.F.Host.StepSeconds(0.2f);
        Assert.True(p.AllDraggable);
        Assert.False(p.Tool.itemsDone[0]);
        Assert.Equal(0, p.F.Level.phaseQuestsCompleted[0]);
    }

    /// <summary>
    /// The wait is 1 second from the click, so the checks sit on both sides of its end: at 0.9
    /// seconds nothing is counted and a tool is still off, at 1.1 the target is done and counted.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_variant_with_a_wait_treats_the_target_and_gives_the_tools_back_only_when_the_wait_ends(bool justOpensPopup)
    {
        var p = Build("Hammer2", justOpensPopup, wait: 1f);
        ReachTarget(p);
        p.Choice.PopupItemClicked();

        p.F.Host.StepSeconds(0.9f);
        Assert.False(p.Popup.ActiveSelf);
        // A tool that is not popup-only has marked its target before the wait ends; a popup-only
        // tool does so only afterwards. The quest count waits in both cases.
        Assert.Equal(!justOpensPopup, p.Tool.itemsDone[0]);
        Assert.False(p.AllDraggable);
        Assert.Equal(0, p.F.Level.phaseQuestsCompleted[0]);

        p.F.Host.StepSeconds(0.2f);
        Assert.True(p.Tool.itemsDone[0]);
        Assert.Equal(1, p.F.Level.phaseQuestsCompleted[0]);
        // The last target's wait keeps the tools a moment longer, then gives them back.
        p.F.Host.StepSeconds(0.8f);
        Assert.True(p.AllDraggable);
        p.F.Host.AssertNoFaults();
    }

    [Fact]
    public void Choosing_again_after_the_popup_opens_again_does_not_count_the_tool_twice()
    {
        var p = Build("Hammer1", justOpensPopup: true);
        ReachTarget(p);
        p.Choice.PopupItemClicked();
        p.F.Host.StepSeconds(1f);
        // A popup-only tool opens its popup again on its treated target.
        ReachTarget(p);
        p.Choice.PopupItemClicked();
        p.F.Host.StepSeconds(1f);
        // The target was already done after the first choice, so the second may not add a quest.
        // Counting it again would give 2, as many as the level has tools.
        Assert.Equal(1, p.F.Level.phaseQuestsCompleted[0]);
        Assert.True(p.F.Level.CheckIfPhaseIsFinished() == false, "two tools: one counted, one (the brush) not");
    }

    [Fact]
    public void An_ordinary_variant_dresses_the_target_with_its_sprites()
    {
        var p = Build("Hammer1", justOpensPopup: true, configure: t => t.needSpriteSetAndAnimationPlay = true);
        var target = p.Tool.targetItems[0].GetComponent<TargetItem>()!;
        target.imageHolderForAnimatedSprite = p.F.Runtime.SceneManager.ActiveScene!.CreateObject("Variant", target.SceneObject).AddComponent<Image>();
        ReachTarget(p);
        p.Choice.PopupItemClicked();
        // Checked without stepping a frame: PopupItemClicked sets both the tool's sprite and the
        // target's image before it returns.
        Assert.Same(Blue, p.Tool.spriteThatNeedsToBeSet);
        Assert.Same(Blue, target.imageHolderForAnimatedSprite!.Sprite);
    }

    [Theory]
    [InlineData(PopupItem.ColorKind)]
    [InlineData(PopupItem.StickerKind)]
    public void Colour_and_sticker_choices_load_the_sticker_tool(string kind)
    {
        var p = Build(kind, justOpensPopup: false);
        // These flags are static, so a value left by an earlier test could make the checks below
        // pass by itself; both are cleared first.
        ItemDragScript.colorIt = ItemDragScript.sticker = false;
        p.Choice.PopupItemClicked();
        var holder = p.Sticker.stickerImageHolder!;
        if (kind == PopupItem.ColorKind)
        {
            Assert.True(ItemDragScript.colorIt);
            Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), p.Sticker.toothColor);
            Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), holder.Color);
        }
        else
        {
            Assert.True(ItemDragScript.sticker);
            Assert.Same(Star, holder.Sprite);
        }
    }

    // ----- braces: a selector tool -----

    [Theory]
    [InlineData(PopupItem.BracesKind, true)]
    [InlineData("Ribbon", false)]
    public void A_selector_tools_choice_loads_the_tool_and_only_braces_straighten_the_front_teeth_at_once(string kind, bool straightens)
    {
        // A selector tool works in two stages: a tap opens the popup and the choice loads the
        // tool, then a drag onto the target applies what was loaded.
        PopupItem choice = null!;
        SceneObject popup = null!;
        var teeth = new List<SceneObject>();
        var f = new LevelFixture(LevelFixture.OnePhaseLevel(0), new[]
        {
            new ToolSetup("BracesTool", t =>
            {
                t.justDragToAppropriatePlace = true;
                t.needSpriteSetAndAnimationPlay = true;
                t.targetItemsCountMin = t.targetItemsCountMax = 1;
            }),
        }, targetCount: 1, extra: (scene, fx) =>
        {
            var cat = scene.CreateObject("Cat", fx.Patient);
            foreach (var row in new[] { "TeethUpperRowHolder", "TeethLowerRowHolder" })
            {
                var holder = scene.CreateObject(row, cat);
                foreach (var name in new[] { "TeethUpLeft1", "TeethUpRight1" })
                {
                    var tooth = scene.CreateObject(name, holder);
                    // The 12 degree tilt makes straightening visible; with upright teeth, Z could
                    // not tell the Ribbon case from the braces case.
                    tooth.LocalEulerAngles = new Vector3(0, 0, 12);
                    teeth.Add(tooth);
                }
            }
            popup = ToolFixtures.Popup(scene, fx.Canvas, "BracesPopup");
            choice = ToolFixtures.Variant(scene, popup, kind, fx.Tools[0]);
            choice.popupItemSprite = Blue;
            var drag = fx.Tools[0].GetComponent<ItemDragScript>()!;
            drag.selectorType = true;
            drag.selectorTimeDelay = 0.3f;
            drag.selectorPopup = popup;
            drag.selectorImage = scene.CreateObject("Shown", fx.Tools[0]).AddComponent<Image>();
        });
        var tool = f.Tool(0);
        var target = tool.targetItems[0].GetComponent<TargetItem>()!;
        target.imageHolderForAnimatedSprite = f.Runtime.SceneManager.ActiveScene!.CreateObject("Braces", target.SceneObject).AddComponent<Image>();

        f.Host.TapScreen(f.ScreenOf(f.Tools[0]));
        Assert.True(popup.ActiveSelf, "a short tap on a selector tool opens its popup");
        choice.PopupItemClicked();
        f.Host.StepSeconds(1f);

        Assert.Same(Blue, tool.spriteThatNeedsToBeSet);
        Assert.Same(Blue, f.Drag(0).selectedSprite);
        Assert.Same(Blue, f.Drag(0).selectorImage!.Sprite);
        // The choice only loads the tool. The target's picture stays empty and nothing is counted
        // until the tool is carried there.
        Assert.Null(target.imageHolderForAnimatedSprite!.Sprite);
        Assert.Equal(0, f.Level.phaseQuestsCompleted[0]);
        // Braces turn the right teeth to 180 degrees about Y, leave the left ones at 0 and bring Z
        // from 12 to 0. With Ribbon the teeth keep Y 0 and Z 12.
        Assert.All(teeth, t => Assert.Equal(straightens ? (t.Name == "TeethUpRight1" ? 180f : 0f) : 0f, t.LocalEulerAngles.Y));
        Assert.All(teeth, t => Assert.Equal(straightens ? 0f : 12f, t.LocalEulerAngles.Z));

        // Carried onto the front teeth, the tool puts the chosen braces on and counts.
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(target.SceneObject);
        f.Host.Step();
        f.Release();
        Assert.Same(Blue, target.imageHolderForAnimatedSprite.Sprite);
        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        Assert.True(f.Drag(0).Enabled);
        f.Host.AssertNoFaults();
    }
}
