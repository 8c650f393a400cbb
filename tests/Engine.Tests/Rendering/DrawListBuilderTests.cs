/*
 * Checks how a scene tree becomes a flat list of draw commands. The tests build a small scene
 * through UiFixtures.Build, run DrawListBuilder.Build on the runtime into a DrawList and read the
 * commands back. Most read them by index, so the expected draw order also tells which object a
 * command belongs to. With the fixture's default window, canvas (0, 0) lies at screen pixel (360,
 * 640), and the clip and flip numbers rest on that.
 */
using SmileClinic.Engine.Hosting;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.Rendering;

public class DrawListBuilderTests
{
    /// <summary>
    /// Reduces a built list to names in draw order. A command with neither sprite nor text becomes
    /// "?", so it still shows up in the comparison.
    /// </summary>
    private static List<string> Order(Runtime rt)
    {
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        var names = new List<string>();
        foreach (ref readonly var cmd in list.Items) names.Add(cmd.Sprite?.Name ?? cmd.Text ?? "?");
        return names;
    }

    /// <summary>
    /// The sprite takes the object's name, which lets Order report objects. Root and PRoot have no
    /// renderer and so leave no name.
    /// </summary>
    private static SceneObject Pic(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite(name, 10, 10);
        return o;
    }

    /// <summary>
    /// A change string holds space-separated edits, applied left to right to the tree Root(A(A1,
    /// A2), B(B1)) plus the persistent PRoot(P). In "A1=1 B=1" A, A2 and P stay at order 0 and come
    /// first; A1 and B tie at 1 and keep tree order, and B1 is lifted along with B.
    /// </summary>
    [Theory]
    [InlineData("", "A A1 A2 B B1 P")]
    [InlineData("A=1", "B B1 P A A1 A2")]            // a lifted subtree goes above everything at order 0, inner order kept
    [InlineData("A1=1", "A A2 B B1 P A1")]
    [InlineData("A1=1 B=1", "A A2 P A1 B B1")]      // equal orders keep tree order
    [InlineData("B=-1", "B B1 A A1 A2 P")]
    [InlineData("P=-1", "P A A1 A2 B B1")]          // persistent objects draw last only at equal order
    [InlineData("last:A", "B B1 A A1 A2 P")]        // moving to the last sibling brings to the front
    [InlineData("off:A1", "A A2 B B1 P")]
    public void Draw_order_follows_the_tree_with_sorting_lifts(string changes, string expected)
    {
        var rt = UiFixtures.Build((scene, _) =>
        {
            var a = Pic(scene.CreateObject("Root"), "A");
            Pic(a, "A1");
            Pic(a, "A2");
            Pic(Pic(a.Parent!, "B"), "B1");
        });
        var p = new SceneObject("PRoot");
        rt.SceneManager.Persistent.Add(p);
        Pic(p, "P");
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The prefixed forms must be taken before the split below, since they hold no '=' and
            // parts[1] would be out of range. "last:A"[5..] is "A".
            if (change.StartsWith("last:")) { Find(rt, change[5..]).SetAsLastSibling(); continue; }
            if (change.StartsWith("off:")) { Find(rt, change[4..]).SetActive(false); continue; }
            var parts = change.Split('=');
            Find(rt, parts[0]).SortingOrder = int.Parse(parts[1]);
        }
        Assert.Equal(expected, string.Join(' ', Order(rt)));
    }

    /// <summary>
    /// P is found by the second lookup. An unmatched name throws, so a mistyped row cannot pass as
    /// a change that did nothing.
    /// </summary>
    private static SceneObject Find(Runtime rt, string name) =>
        rt.SceneManager.ActiveScene!.FindActive(name) ?? rt.SceneManager.Persistent.FindActive(name) ?? throw new Exception(name);

    [Fact]
    public void Group_opacity_multiplies_down_the_tree_into_the_colour_alpha()
    {
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var outer = new SceneObject("Outer");
            outer.SetParent(canvas);
            outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var inner = UiFixtures.Box(outer, "Inner", 0, 0, 10, 10);
            inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
            inner.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
            var off = UiFixtures.Box(outer, "GroupOff", 0, 0, 10, 10);
            off.AddComponent<CanvasGroup>().Alpha = 0.1f;
            off.GetComponent<CanvasGroup>()!.Enabled = false;
        });
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        // Outer has a group but nothing to draw, so the two commands are Inner and then GroupOff.
        Assert.Equal(2, list.Count);
        // Colour alpha, own group and parent group multiply: 0.8 * 0.4 * 0.5 = 0.16, while red,
        // green and blue stay as they were.
        Assert.Equal(new Color(1, 0, 0, 0.8f * 0.4f * 0.5f), list[0].Color);
        Assert.Equal(0.5f, list[1].Color.A, 5); // a switched-off group does not count
    }

    [Fact]
    public void Transform_maps_the_local_rect_to_screen_pixels_through_the_canvas()
    {
        // 1440 x 1280 window: the 9:16 picture is 720 wide, centred, so canvas (0, 0) is at (720, 640).
        SceneObject? box = null;
        var rt = UiFixtures.Build((_, canvas) =>
        {
            box = UiFixtures.Box(canvas, "Box", 100, 50, 40, 20);
            box.LocalEulerAngles = new Vector3(0, 0, 90);
        }, 1440, 1280);
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        ref var cmd = ref list[0];
        // The rect is centred on the object's origin, so 40 by 20 runs from (-20, -10). Position
        // and rotation are left to the transform.
        Assert.Equal(new RectF(-20, -10, 40, 20), cmd.LocalRect);
        var corner = Vector2.Transform(new Vector2(cmd.LocalRect.XMax, cmd.LocalRect.YMax), cmd.Transform);
        // (20, 10) turned a quarter left is (-10, 20), then moved to canvas (100, 50).
        Assert.Equal(720 + 90, corner.X, 3);
        // Y grows upwards here, so canvas 70 is added to the centre's 640.
        Assert.Equal(640 + 70, corner.Y, 3);
    }

    [Fact]
    public void Scroll_viewports_clip_their_subtree_and_nested_clips_intersect()
    {
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var outer = UiFixtures.Box(canvas, "Outer", 0, 0, 200, 200);
            var outerScroll = outer.AddComponent<ScrollRect>();
            var inner = UiFixtures.Box(outer, "Inner", 100, 0, 200, 100); // spans x 0..200 of the canvas
            inner.AddComponent<ScrollRect>();
            UiFixtures.Box(inner, "Item", 0, 0, 50, 50);
            UiFixtures.Box(canvas, "Outside", 0, 0, 10, 10);
            outerScroll.Content = inner;
        });
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        Assert.Equal(4, list.Count);
        // Command 0 is Outer's own image, which its scroll view clips as well. A 200 square
        // centred on (360, 640) starts at (260, 540).
        Assert.Equal(new RectF(260, 540, 200, 200), list.Clips[list[0].ClipIndex]);
        // Inner alone covers x 360 to 560 and y 590 to 690; Outer ends at x 460, which leaves 100
        // by 100.
        Assert.Equal(new RectF(360, 590, 100, 100), list.Clips[list[1].ClipIndex]); // inner clip cut by the outer one
        Assert.Equal(list[1].ClipIndex, list[2].ClipIndex);
        // Outside is a sibling of Outer. The -1 marks a command without a clip and shows that the
        // clip ended with Outer's subtree.
        Assert.Equal(-1, list[3].ClipIndex);
    }

    // The item sits beside the viewport, not in it: while the viewport lives the item is not clipped;
    // once it is destroyed the scroll view is its own viewport again and clips the item to its rect.
    [Theory]
    [InlineData(false, false, 0, 0, 0, 0)]
    [InlineData(true, true, 260, 540, 200, 200)]
    public void A_scroll_view_clips_to_its_viewport_while_that_lives(bool destroyViewport, bool clipped, float x, float y, float w, float h)
    {
        SceneObject view = null!;
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var scrollObject = UiFixtures.Box(canvas, "Scroll", 0, 0, 200, 200);
            view = UiFixtures.Box(scrollObject, "View", 0, 0, 100, 100);
            scrollObject.AddComponent<ScrollRect>().Viewport = view;
            UiFixtures.Box(scrollObject, "Item", 0, 0, 50, 50);
        });
        if (destroyViewport)
        {
            rt.Destroy(view);
            rt.Frame(0);
        }
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        // Item is the last command whether or not View still adds one before it; a fixed index
        // would shift.
        var item = list[list.Count - 1].ClipIndex;
        Assert.Equal(clipped, item >= 0);
        if (clipped) Assert.Equal(new RectF(x, y, w, h), list.Clips[item]);
    }

    [Fact]
    public void Image_fill_text_and_flips_become_the_right_commands()
    {
        var sprite = new Sprite("bar", 200, 20);
        var rt = UiFixtures.Build((_, canvas) =>
        {
            var bar = UiFixtures.Box(canvas, "Bar", 0, 0, 300, 30);
            var image = bar.GetComponent<Image>()!;
            image.Sprite = sprite;
            image.FillAmount = 0.25f;
            var label = UiFixtures.Box(canvas, "Label", 0, 0, 100, 40);
            // Box adds an image; switching it off leaves Label with one command, which keeps the
            // indexes below in line with the objects.
            label.GetComponent<Image>()!.Enabled = false;
            var text = label.AddComponent<Text>();
            text.Value = "Well done!";
            text.Alignment = TextAlignment.Left;
            var fitted = UiFixtures.Box(canvas, "Fitted", 0, 0, 100, 100);
            fitted.GetComponent<Image>()!.Sprite = sprite;
            fitted.GetComponent<Image>()!.PreserveAspect = true;
            var native = new SceneObject("Native");
            native.SetParent(canvas);
            native.AddComponent<Image>().Sprite = sprite;
            var flipped = new SceneObject("Flipped");
            flipped.SetParent(canvas);
            var sr = flipped.AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite("hand", 10, 10, new Vector2(0, 0));
            sr.FlipX = true;
        });
        var list = new DrawList();
        new DrawListBuilder().Build(rt, list);
        Assert.Equal(5, list.Count);

        // A quarter of 300 is 75, measured from the left edge at -150. Source shrinks by the same
        // quarter, so the sprite is cropped and not squeezed.
        Assert.Equal(new RectF(-150, -15, 75, 30), list[0].LocalRect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), list[0].Source);

        Assert.Equal(DrawKind.Text, list[1].Kind);
        Assert.Equal("Well done!", list[1].Text);
        Assert.Equal(new RectF(-50, -20, 100, 40), list[1].LocalRect);

        Assert.Equal(new RectF(-50, -5, 100, 10), list[2].LocalRect); // 10:1 sprite fitted into a square
        Assert.Equal(new RectF(-100, -10, 200, 20), list[3].LocalRect); // native size without a rect

        // A flipped sprite with its pivot at the left edge extends to the left of its origin.
        var far = Vector2.Transform(new Vector2(10, 0), list[4].Transform);
        // The flip shows in the transform: local x 10 lands at 350, ten left of the canvas centre
        // at 360.
        Assert.Equal(360 - 10, far.X, 3);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn_and_that_is_logged_once()
    {
        var rt = UiFixtures.Build((_, canvas) => UiFixtures.Box(canvas, "Box", 0, 0, 10, 10));
        var sink = new MemoryLogSink();
        rt.Log.AddSink(sink);
        rt.MainCamera!.SceneObject.SetActive(false);
        var builder = new DrawListBuilder();
        var list = new DrawList();
        // One builder runs three times; the notice must come once in total, not once per build,
        // and the list must end up empty.
        for (var i = 0; i < 3; i++) builder.Build(rt, list);
        Assert.Equal(0, list.Count);
        Assert.Single(sink.Lines, l => l.Message.Contains("MainCamera"));
    }

    [Fact]
    public void Building_allocates_nothing_over_a_hundred_frames_once_warm()
    {
        var rt = UiFixtures.Build((scene, canvas) =>
        {
            var scroller = UiFixtures.Box(canvas, "Scroller", 0, 0, 400, 400);
            var scroll = scroller.AddComponent<ScrollRect>();
            var content = UiFixtures.Box(scroller, "Content", 0, 0, 400, 1200);
            scroll.Content = content;
            content.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (var i = 0; i < 40; i++)
            {
                var card = UiFixtures.Box(content, "Card" + i, 0, i * 30 - 600, 300, 25);
                card.AddComponent<Text>().Value = "Patient " + i;
                if (i % 7 == 0) card.SortingOrder = 2;
            }
            Pic(scene.CreateObject("World"), "tooth");
        });
        var builder = new DrawListBuilder();
        var list = new DrawList();
        // Builder and list are made outside the lambda and reused; making them inside would
        // allocate on each step and the zero could not hold.
        var allocated = AllocationMeter.SteadyStateBytes(() => builder.Build(rt, list), steps: 100);
        Assert.Equal(0, allocated);
        // Guards against measuring an empty build. The 40 cards give an image and a text each, 80
        // commands, so cards outside the 400 high viewport are still listed.
        Assert.True(list.Count > 80);
    }
}
