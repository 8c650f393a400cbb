/*
 * Tests several independent small behaviours, each in its own level from the Level helper: one
 * phase and a single brush, which a callback extends with the objects under test. The callback
 * stores those objects in locals; the test then drives them with the finger or by calling their
 * methods, and steps frames where they need time to react. Throat is the shared set-up for the
 * light tests, and SheetCatalog supplies sprites to the swapper test. ClickAnyItem keeps static
 * state, so one of its instances can affect another.
 */
using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tests.Fixtures;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Tests.Tools;

/// <summary>The click tools, decoration tools, throat light and X-ray frame, the sprite swapper and the click-to-hide behaviour.</summary>
public sealed class SmallToolTests
{
    private static LevelFixture Level(Action<Scene, LevelFixture> extra, int targets = 1) =>
        new(LevelFixture.OnePhaseLevel(0), new[] { new ToolSetup("Brush") }, targetCount: targets, extra: extra);

    // ----- a tool earned in a mini-game -----

    [Fact]
    public void A_locked_tool_opens_its_mini_game_on_press_and_works_as_an_ordinary_tool_once_the_game_is_won()
    {
        ClickItem click = null!;
        SceneObject panel = null!;
        var f = Level((scene, fx) =>
        {
            var tool = fx.Tools[0];
            click = tool.AddComponent<ClickItem>();
            panel = ToolFixtures.Popup(scene, fx.Canvas, "PotionPanel");
            click.miniGamePanel = panel;
            click.actualItemGraphics = scene.CreateObject("Potion", tool);
            click.actualItemGraphics.AddComponent<Animator>().Controller = LevelFixture.ToolController();
            click.miniGameNotPlayedGraphics = scene.CreateObject("Locked", tool);
        });
        // After one frame the ClickItem has locked the brush: its drag script is off and the real
        // graphics are hidden.
        f.Host.Step();
        var drag = f.Drag(0);
        Assert.False(drag.Enabled);
        Assert.False(click.actualItemGraphics!.ActiveSelf);

        // The position is kept to prove that a press on the locked tool opens the panel without
        // picking the tool up, even when the finger goes on to the target.
        var home = f.Tools[0].LocalPosition;
        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Tool(0).targetItems[0]);
        Assert.True(panel.ActiveSelf);
        Assert.False(drag.isHoldingItem);
        Assert.Equal(home, f.Tools[0].LocalPosition);
        Assert.False(f.Tool(0).itemsDone[0]);
        f.Release();

        f.Level.menuManager!.ClosePopUpMenu(panel);
        f.Host.StepSeconds(0.5f);
        // The win is reported by calling this method directly, after the panel has closed. It
        // switches the drag and tool scripts on and ClickItem off, and points the tool's anim at
        // the animator of the graphics now shown.
        click.SwapGraphicsWhenMiniGameIsCompleted();
        Assert.True(drag.Enabled && f.Tool(0).Enabled && !click.Enabled);
        Assert.True(click.actualItemGraphics.ActiveSelf && !click.miniGameNotPlayedGraphics!.ActiveSelf);
        Assert.Same(click.actualItemGraphics.GetComponent<Animator>(), f.Tool(0).anim);

        f.Grab(f.Tools[0]);
        f.MoveFingerTo(f.Tool(0).targetItems[0]);
        // The finger stays down: 1.2 seconds over the target finish the job without a release.
        f.Host.StepSeconds(1.2f);
        Assert.True(f.Tool(0).itemsDone[0]);
        Assert.Equal(1, f.Level.phaseQuestsCompleted[0]);
        f.Host.AssertNoFaults();
    }

    // ----- the tutorial's pointing hands -----

    [Theory]
    [InlineData(1, 0, "shown hidden shown hidden")]
    // With two hands the counter flips twice a step: the first hand stays dark while the second stays lit.
    [InlineData(2, 0, "hidden hidden hidden hidden")]
    [InlineData(1, 3, "shown hidden shown hidden")]
    public void Pointing_hands_blink_on_one_shared_counter_and_a_hand_shown_again_keeps_one_blink(int hands, int reshows, string firstHandSteps)
    {
        var list = new List<SceneObject>();
        var f = Level((scene, fx) =>
        {
            for (var i = 0; i < hands; i++)
            {
                var hand = scene.CreateObject("Hand" + i, fx.Canvas);
                hand.AddComponent<Image>();
                hand.AddComponent<ClickAnyItem>().meHand = true;
                list.Add(hand);
            }
        });
        var first = list[0];
        // Hides and shows the hand with a frame after each change, so that its scripts can react
        // to both. If an earlier blink kept running, the shared counter would flip more than once
        // a step and the alternation would be lost.
        for (var k = 0; k < reshows; k++)
        {
            first.SetActive(false);
            f.Host.Step();
            first.SetActive(true);
            f.Host.Step();
        }
        // Sample the first hand just after each blink step.
        f.Host.StepSeconds(0.25f);
        var seen = new List<string>();
        // The samples fall 0.75, 1.25, 1.75 and 2.25 seconds after the loop above. The quarter
        // second keeps them away from the moment of a flip, where a small timing difference could
        // change the state that is read.
        for (var step = 0; step < 4; step++)
        {
            f.Host.StepSeconds(0.5f);
            // Blinking switches the Image, not the object, so ActiveSelf would not show it.
            seen.Add(first.GetComponent<Image>()!.Enabled ? "shown" : "hidden");
        }
        Assert.Equal(firstHandSteps, string.Join(" ", seen));
    }

    [Fact]
    public void Pressing_the_brush_puts_the_hands_away_and_a_hand_shown_later_switches_itself_off()
    {
        SceneObject hand = null!;
        var f = Level((scene, fx) =>
        {
            hand = scene.CreateObject("Hand", fx.Canvas);
            hand.AddComponent<Image>();
            hand.AddComponent<ClickAnyItem>().meHand = true;
            var brush = fx.Tools[0].AddComponent<ClickAnyItem>();
            brush.meBrush = true;
            brush.hand = hand;
        });
        f.Grab(f.Tools[0]);
        f.Release();
        // The flag is static: it is set by the press on the brush, and the hand's own component
        // acts on it, which is why the hand, once shown again, is off after one frame.
        Assert.True(ClickAnyItem.falseHand);
        Assert.False(hand.ActiveSelf);
        hand.SetActive(true);
        f.Host.Step();
        Assert.False(hand.ActiveSelf);
    }

    // ----- colouring and sticker tools -----

    [Theory]
    [InlineData(false, "Tooth", true)]
    [InlineData(false, "Sticker", false)]
    [InlineData(true, "Sticker", true)]
    [InlineData(true, "Tooth", false)]
    public void A_decoration_tool_changes_only_the_areas_of_its_tag_and_only_while_held(bool stickerTool, string tag, bool changes)
    {
        var sticker = new Sprite("stickers/star", 80, 80);
        var colour = new Engine.Mathematics.Color(1f, 0.5f, 0.5f, 1f);
        StickerTool tool = null!;
        SceneObject area = null!;
        var f = Level((scene, fx) =>
        {
            tool = fx.Tools[0].AddComponent<StickerTool>();
            tool.isStickerTool = stickerTool;
            tool.stickerImageHolder = scene.CreateObject("Chosen", fx.Tools[0]).AddComponent<Image>();
            // Both kinds of tool get a sticker here and a colour below, so a tool that applied the
            // wrong one would be caught.
            tool.stickerImageHolder.Sprite = sticker;
            area = scene.CreateObject("Deco", fx.Patient);
            area.Tag = tag;
            area.LocalPosition = new Vector3(200, -200, 0);
            area.AddComponent<Image>();
            area.AddComponent<BoxCollider2D>().Size = new Vector2(100, 100);
        });
        f.Host.Step();
        // One frame after StickerTool was added, the brush's ordinary tool script is gone, while
        // its drag script stays and is used below.
        Assert.Null(f.Tools[0].GetComponent<HoldItemOverItem>());
        tool.toothColor = colour;
        var image = area.GetComponent<Image>()!;

        // Carried over without a finger (gliding home across it) it changes nothing.
        f.Tools[0].Position = area.Position;
        f.Host.Step(2);
        Assert.Null(image.Sprite);
        Assert.Equal(Engine.Mathematics.Color.White, image.Color);
        // Back at its start the tool is outside the area, so the drag below enters it with the
        // finger down.
        f.Tools[0].LocalPosition = f.Drag(0).startPosition;
        f.Host.Step(2);

        f.Grab(f.Tools[0]);
        f.MoveFingerTo(area);
        f.Host.Step();
        // Each of these two lines expects a change in just one case. For a sticker tool on a Tooth
        // area both expected values are false, so neither sprite nor colour may change.
        Assert.Equal(changes && stickerTool, ReferenceEquals(image.Sprite, sticker));
        Assert.Equal(changes && !stickerTool, image.Color == colour);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_sticker_button_loads_its_sticker_onto_the_sticker_tool()
    {
        var star = new Sprite("stickers/star", 80, 80);
        StickerTool tool = null!;
        ColorStickerSelector button = null!;
        var f = Level((scene, fx) =>
        {
            tool = fx.Tools[0].AddComponent<StickerTool>();
            tool.isStickerTool = true;
            tool.stickerImageHolder = scene.CreateObject("Chosen", fx.Tools[0]).AddComponent<Image>();
            button = scene.CreateObject("StarButton", fx.Canvas).AddComponent<ColorStickerSelector>();
            button.tool = fx.Tools[0];
            button.stickerSprite = star;
        });
        // isSticker is still false, so this first call must not load the sticker although
        // stickerSprite is set.
        button.SetStickerOrColor();
        Assert.Null(tool.stickerImageHolder!.Sprite);
        button.isSticker = true;
        button.SetStickerOrColor();
        Assert.Same(star, tool.stickerImageHolder.Sprite);
    }

    // ----- the throat light and the things in the throat -----

    private static (LevelFixture F, BlacknesDragScript Light, SceneObject Germ) Throat()
    {
        BlacknesDragScript light = null!;
        SceneObject germ = null!;
        var f = Level((scene, fx) =>
        {
            var down = scene.CreateObject("DownLimit", fx.Canvas);
            // This Y of -300 is the lower limit that the drag test expects.
            down.LocalPosition = new Vector3(0, -300, 0);
            var spot = scene.CreateObject(ThroatObject.LightName, fx.Canvas);
            spot.LocalPosition = new Vector3(0, 0, 0);
            spot.AddComponent<Image>();
            spot.AddComponent<BoxCollider2D>().Size = new Vector2(120, 120);
            light = spot.AddComponent<BlacknesDragScript>();
            light.draggingSpeed = 10f;
            germ = scene.CreateObject("Germ", fx.Patient);
            germ.LocalPosition = new Vector3(250, 100, 0);
            germ.AddComponent<BoxCollider2D>().Size = new Vector2(60, 60);
            germ.AddComponent<ThroatObject>();
            scene.CreateObject("Inner", germ).AddComponent<BoxCollider2D>().Enabled = false;
        });
        // Called by hand once the light, its lower limit line and its speed are in place.
        light.ItemDragAwake();
        return (f, light, germ);
    }

    /// <summary>
    /// A finger at -900 leaves the light at -300, the height of DownLimit, and one at 900 leaves it
    /// at 500. A finger at 100 is within the range, so the light goes all the way to it.
    /// </summary>
    [Theory]
    [InlineData(900, 500)]
    [InlineData(-900, -300)]
    [InlineData(100, 100)]
    public void The_throat_light_follows_the_finger_between_the_limit_lines(float fingerY, float expectedY)
    {
        var (f, light, _) = Throat();
        f.Host.PressAtScreen(f.ScreenOf(light.SceneObject));
        f.Host.Step();
        f.Host.MoveToScreen(f.CanvasToScreen(new Vector2(0, fingerY)));
        f.Host.StepSeconds(2f);
        Assert.Equal(expectedY, f.CanvasPositionOf(light.SceneObject).Y, 1f);
        f.Host.Release();
        f.Host.StepSeconds(3f);
        Assert.False(light.returningToStartPosition);
    }

    [Fact]
    public void A_long_frame_puts_the_light_on_the_finger_instead_of_past_it()
    {
        var (f, light, _) = Throat();
        light.draggingSpeed = 40f;
        f.Host.PressAtScreen(f.ScreenOf(light.SceneObject));
        f.Host.Step();
        f.Host.MoveToScreen(f.CanvasToScreen(new Vector2(200, 100)));
        // One frame of a third of a second: 40 x 0.33 would carry the light far beyond the finger.
        f.Runtime.Frame(1f / 3f);
        // Read after that single frame, so the light has had no later frame in which to come back
        // from an overshoot.
        var at = f.CanvasPositionOf(light.SceneObject);
        Assert.Equal(200f, at.X, 1f);
        Assert.Equal(100f, at.Y, 1f);
    }

    [Fact]
    public void A_throat_object_reacts_to_tools_only_while_the_light_is_on_it()
    {
        var (f, light, germ) = Throat();
        // This collider was created disabled, so finding it on below proves that the light's
        // arrival enabled it. Taking the light away has to switch it off again.
        var inner = germ.GetChild(0).GetComponent<BoxCollider2D>()!;
        f.Host.PressAtScreen(f.ScreenOf(light.SceneObject));
        f.Host.Step();
        f.Host.MoveToScreen(f.ScreenOf(germ));
        f.Host.StepSeconds(1f);
        Assert.True(inner.Enabled);
        f.Host.MoveToScreen(f.CanvasToScreen(new Vector2(-250, 0)));
        f.Host.StepSeconds(1f);
        Assert.False(inner.Enabled);
        f.Host.AssertNoFaults();
    }

    // ----- the X-ray frame -----

    [Fact]
    public void The_bones_picture_stays_still_on_screen_while_the_frame_moves_and_the_frame_goes_back_when_asked()
    {
        Rendgen frame = null!;
        SceneObject bones = null!;
        var f = Level((scene, fx) =>
        {
            var holder = scene.CreateObject("XrayHolder", fx.Canvas);
            holder.LocalPosition = new Vector3(40, -60, 0);
            var o = scene.CreateObject("Rendgen", holder);
            o.LocalPosition = new Vector3(100, 50, 0);
            o.AddComponent<BoxCollider2D>().Enabled = false;
            bones = scene.CreateObject("Bones", o);
            frame = o.AddComponent<Rendgen>();
            frame.bonesImage = bones;
        });
        f.Host.Step();
        // One frame is enough for the picture to take the negative of the frame's local position,
        // (100, 50) giving (-100, -50), so that the two cancel out.
        Assert.Equal(new Vector3(-100, -50, 0), bones.LocalPosition);
        Assert.True(frame.SceneObject.GetComponent<BoxCollider2D>()!.Enabled);

        frame.SceneObject.LocalPosition = new Vector3(-80, 120, 0);
        // MoveRendgen has to run after each change of the frame's position, as it is what moves
        // the picture back.
        frame.MoveRendgen();
        // Frame + picture + holder: the picture sits at the negated holder offset in the canvas, whatever the frame did.
        var before = f.CanvasPositionOf(bones);
        frame.SceneObject.LocalPosition = new Vector3(30, -20, 0);
        frame.MoveRendgen();
        // The frame moved by (110, -140), from (-80, 120) to (30, -20), so the picture's local
        // position must have moved by (-110, 140) to stay put on the canvas.
        Assert.Equal(before, f.CanvasPositionOf(bones));

        // Returns the frame to where it stood at the start, not to its last position, and sets the
        // picture to match.
        frame.SetStartPosition();
        Assert.Equal(new Vector3(100, 50, 0), frame.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(-100, -50, 0), bones.LocalPosition);
    }

    // ----- the sprite swapper -----

    private sealed class SheetCatalog : ISpriteCatalog
    {
        public readonly Dictionary<string, Sprite> Sprites = new();

        /// <summary>
        /// Makes three sprites per sheet and uses each sprite's name as its key: "girl-day" gives
        /// girl-day/0, girl-day/1 and girl-day/2.
        /// </summary>
        public SheetCatalog(params string[] sheets)
        {
            foreach (var sheet in sheets)
                for (var k = 0; k < 3; k++) Sprites[$"{sheet}/{k}"] = new Sprite($"{sheet}/{k}", 10, 10);
        }

        /// <summary>
        /// Gives null for a name that is not in the dictionary.
        /// </summary>
        public Sprite? Find(string artName) => Sprites.GetValueOrDefault(artName);
    }

    [Fact]
    public void The_swapper_gives_each_image_of_the_first_sheet_the_same_place_in_the_second_and_leaves_the_others()
    {
        var catalog = new SheetCatalog("girl-day", "girl-night");
        var stranger = new Sprite("other/hat", 10, 10);
        SceneObject root = null!;
        var f = Level((scene, fx) =>
        {
            fx.Runtime.Content.Set<ISpriteCatalog>(catalog);
            root = scene.CreateObject("Figure", fx.Canvas);
            root.AddComponent<Image>().Sprite = catalog.Sprites["girl-day/0"];
            var arm = scene.CreateObject("Arm", root);
            arm.AddComponent<Image>().Sprite = catalog.Sprites["girl-day/2"];
            scene.CreateObject("Hat", arm).AddComponent<Image>().Sprite = stranger;
            var swapper = root.AddComponent<TestisZaMenjanjePrefabova>();
            swapper.testisOriginal = "girl-day";
            swapper.testisNova = "girl-night";
        });
        // Only the sheet part changes and the number after the slash stays: 0 goes to 0 and 2 to
        // 2. The swap reaches the root's child as well as the root.
        Assert.Equal("girl-night/0", root.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("girl-night/2", root.GetChild(0).GetComponent<Image>()!.Sprite!.Name);
        Assert.Same(stranger, root.GetChild(0).GetChild(0).GetComponent<Image>()!.Sprite);
        f.Host.AssertNoFaults();
    }

    [Fact]
    public void A_press_on_a_click_to_hide_object_hides_its_object_only_when_it_is_meant_to()
    {
        colasf peel = null!, other = null!;
        SceneObject plaster = null!;
        var f = Level((scene, fx) =>
        {
            plaster = scene.CreateObject("Plaster", fx.Canvas);
            peel = MakeCorner(scene, fx, "Corner", new Vector3(-200, -100, 0), plaster, true);
            other = MakeCorner(scene, fx, "Edge", new Vector3(200, -100, 0), plaster, false);
        });
        // The corner that must not hide anything is tapped first; once the plaster is hidden, that
        // tap could prove nothing.
        f.Host.TapScreen(f.ScreenOf(other.SceneObject));
        Assert.True(plaster.ActiveSelf);
        f.Host.TapScreen(f.ScreenOf(peel.SceneObject));
        Assert.False(plaster.ActiveSelf);
    }

    /// <summary>
    /// Puts the corner under the canvas and not under the plaster, so hiding the plaster leaves the
    /// corner itself alone. The 80 unit boxes at X -200 and 200 do not overlap, so a tap on one
    /// cannot hit the other.
    /// </summary>
    private static colasf MakeCorner(Scene scene, LevelFixture fx, string name, Vector3 at, SceneObject plaster, bool isPlas)
    {
        var o = scene.CreateObject(name, fx.Canvas);
        o.LocalPosition = at;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(80, 80);
        var c = o.AddComponent<colasf>();
        c.plas = plaster;
        c.isPlas = isPlas;
        return c;
    }
}
