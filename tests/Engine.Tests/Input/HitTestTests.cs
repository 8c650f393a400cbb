/*
 * Checks which object the pointer finds at a point, given the scene's geometry, draw order and
 * blocking flags. Each test builds a small scene with UiFixtures.Build, turns a canvas point into
 * a screen point with UiFixtures.Screen, and compares the name from NameHit, where "(none)" means
 * no hit. No press is sent, so these tests cover the search for a target and not the delivery of
 * events. Scenes are built afresh for each case, so no state passes between them.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Tests.UI;
using SmileClinic.Engine.UI;

namespace SmileClinic.Engine.Tests.Input;

public class HitTestTests
{
    // "Holder" sits at canvas (0, 0), turned 90 degrees and scaled 2; its child "Target" is a
    // 100 x 40 rect. In canvas units the target then covers x -40..40 and y -100..100.
    [Theory]
    [InlineData(0f, 99f, true)]
    [InlineData(0f, 101f, false)]
    [InlineData(0f, -99f, true)]
    [InlineData(0f, -101f, false)]
    [InlineData(39f, 0f, true)]
    [InlineData(41f, 0f, false)]
    [InlineData(-39f, 60f, true)]
    [InlineData(60f, 0f, false)] // inside the unturned rect: the rotation must be honoured
    public void Image_edges_under_a_turned_and_scaled_parent(float canvasX, float canvasY, bool hit)
    {
        // The same canvas point must give the same answer in each window shape, so an error in the
        // mapping from screen to canvas shows up here as well as one in the rotation.
        foreach (var (w, h) in new[] { (720, 1280), (1440, 1280), (720, 2000) }) // plain, pillar-boxed, letter-boxed
        {
            var rt = UiFixtures.Build((_, canvas) =>
            {
                var holder = new SceneObject("Holder");
                holder.SetParent(canvas);
                // The quarter turn swaps the sides: 100 x 40 scaled by 2 is 200 x 80, which then
                // stands 80 wide and 200 high. The point (-39, 60) is a hit only when turned,
                // since the unturned rect ends at y 40.
                holder.LocalEulerAngles = new Vector3(0, 0, 90);
                holder.LocalScale = new Vector3(2, 2, 1);
                UiFixtures.Box(holder, "Target", 0, 0, 100, 40);
            }, w, h);

            Assert.Equal(hit ? "Target" : "(none)", UiFixtures.NameHit(rt, UiFixtures.Screen(rt, canvasX, canvasY)));
        }
    }

    [Fact]
    public void Pivot_moves_the_rect_off_the_position()
    {
        var rt = UiFixtures.Build((_, canvas) =>
        {
            // With a centred pivot this box would span 75..125 on both axes. The probe at 149 hits
            // only once the pivot has moved, and x 99 would still lie within the centred span.
            var box = UiFixtures.Box(canvas, "Corner", 100, 100, 50, 50);
            box.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0); // rect spans 100..150
        });
        Assert.Equal("Corner", UiFixtures.NameHit(rt, UiFixtures.Screen(rt, 149, 149)));
        Assert.Equal("(none)", UiFixtures.NameHit(rt, UiFixtures.Screen(rt, 99, 125)));
    }

    // Back (200 x 200) and Front (200 x 200) overlap at the centre; BackChild (50 x 50 at 60, 60)
    // is Back's child. Probe (10, 10) is over Back and Front only, (60, 60) over all three.
    public static TheoryData<string, float, string> StackingCases => new()
    {
        { "later sibling on top", 10, "Front" },
        { "sorting order lifts the earlier sibling", 10, "Back" },
        { "sorting order lifts the earlier sibling", 60, "BackChild" },
        { "child of the earlier sibling stays below", 60, "Front" },
        { "child of the earlier sibling with an order", 60, "BackChild" },
        { "child of the earlier sibling with an order", 10, "Front" },
        { "non-blocking group lets hits through", 10, "Back" },
        { "non-blocking group lets hits through", 60, "BackChild" },
        { "non-raycast image lets hits through", 10, "Back" },
        { "inactive front object", 10, "Back" },
        { "disabled image", 10, "Back" },
        { "non-interactable group still catches", 10, "Front" },
        { "world hit area below the canvas", 10, "Front" },
        { "world hit area lifted above the canvas", 10, "Area" },
        { "world hit area alone", 10, "Area" },
    };

    /// <summary>
    /// The situation text is both the row's label and the key of the switch below, so the two must
    /// match to the letter. A text with no case runs the scene unchanged, which is what the "later
    /// sibling on top" row relies on.
    /// </summary>
    [Theory]
    [MemberData(nameof(StackingCases))]
    public void Topmost_target_wins(string situation, float probe, string expected)
    {
        var rt = UiFixtures.Build((scene, canvas) =>
        {
            // The area is a root object made before the canvas, so it draws (and is hit) below it.
            var area = new SceneObject("Area");
            scene.Add(area);
            area.SetAsFirstSibling();
            area.LocalPosition = new Vector3(0, 0, 0);
            // The circle must reach canvas (10, 10) from the origin, because two rows expect
            // "Area" at that probe.
            area.AddComponent<TestHitArea>().Radius = 1f;

            var back = UiFixtures.Box(canvas, "Back", 0, 0, 200, 200);
            var backChild = UiFixtures.Box(back, "BackChild", 60, 60, 50, 50);
            var front = UiFixtures.Box(canvas, "Front", 0, 0, 200, 200);
            switch (situation)
            {
                // The order set on Back carries to its child: at 60 the expected hit is BackChild,
                // though the child has no order of its own.
                case "sorting order lifts the earlier sibling": back.SortingOrder = 1; break;
                // An order on the child lifts the child alone. BackChild spans 35..85, so it wins
                // at 60, while at 10 Front still covers Back.
                case "child of the earlier sibling with an order": backChild.SortingOrder = 5; break;
                case "non-blocking group lets hits through": front.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "non-raycast image lets hits through": front.GetComponent<Image>()!.RaycastTarget = false; break;
                case "inactive front object": front.SetActive(false); break;
                case "disabled image": front.GetComponent<Image>()!.Enabled = false; break;
                // Interactable off differs from BlocksRaycasts off: Front still takes the hit and
                // nothing behind it is reached.
                case "non-interactable group still catches": front.AddComponent<CanvasGroup>().Interactable = false; break;
                case "world hit area lifted above the canvas": area.SortingOrder = 1; break;
                case "world hit area alone": canvas.SetActive(false); break;
            }
        });

        Assert.Equal(expected, UiFixtures.NameHit(rt, UiFixtures.Screen(rt, probe, probe)));
    }

    [Fact]
    public void Blocking_off_on_a_parent_group_covers_the_whole_subtree_but_not_what_is_beside_it()
    {
        var rt = UiFixtures.Build((_, canvas) =>
        {
            UiFixtures.Box(canvas, "Floor", 0, 0, 400, 400);
            var panel = new SceneObject("Panel");
            panel.SetParent(canvas);
            // The flag sits on the parent, not on Ghost, so it has to be found by looking up from
            // the image. Ghost spans x -100..0 and is drawn over Floor; the probe at -50 must pass
            // through it to Floor, which is outside the group.
            panel.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            UiFixtures.Box(panel, "Ghost", -50, 0, 100, 100);
        });
        Assert.Equal("Floor", UiFixtures.NameHit(rt, UiFixtures.Screen(rt, -50, 0)));
    }
}
