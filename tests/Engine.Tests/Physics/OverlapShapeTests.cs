/*
 * Places two colliders in a live scene, runs one physics step and compares both the trigger events
 * and the direct `Overlaps` answer with an expected result. The cases live in a table keyed by
 * name; the theory receives only the name, looks up the two Area descriptions and has Build turn
 * each into a parent, a child, a collider and a recorder. Distances in the table lie a few
 * hundredths or less either side of the touching distance, so a small error in the transform maths
 * flips a result.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Engine.Tests.Physics;

/// <summary>
/// Pairs of areas just inside and just outside touching distance, through the whole
/// transform: rotation, uneven and mirrored parent scale, offsets. Several cases have
/// overlapping bounding boxes but separate shapes, which an AABB-only test gets wrong.
/// </summary>
public class OverlapShapeTests
{
    /// <summary>An area on a child at the parent's origin; the parent carries position, turn and scale.</summary>
    private sealed record Area(bool Circle, Vector2 At, float Turn = 0, float ParentTurn = 0, Vector2? ParentScale = null, Vector2 Offset = default, float Size = 1f);

    /// <summary>
    /// Size means the full side length for a box but the radius for a circle, so by default both
    /// reach 0.5 from their centre along an axis.
    /// </summary>
    private static Area Box(float x, float y, float size = 1f) => new(false, new Vector2(x, y), Size: size);
    private static Area Round(float x, float y, float radius = 0.5f) => new(true, new Vector2(x, y), Size: radius);

    /// <summary>
    /// Limits follow from the shapes' reach. Two unit boxes touch at 0.5 + 0.5 = 1. A box turned 45
    /// degrees reaches √0.5 = 0.707, so it meets an upright one at 1.207 (1.19 hits, 1.22 misses);
    /// under a parent scaled by 2 in x it reaches 1.414, giving 1.914. A circle under scale (1, 3)
    /// has radius 0.5 × 3 = 1.5 in both directions, so the limit is 2. For diagonal circles, 0.7 in
    /// x and y is a distance of 0.99, and 0.715 is 1.011.
    /// </summary>
    private static readonly Dictionary<string, (Area A, Area B, bool Overlap)> s_cases = new()
    {
        ["boxes 0.01 into each other"] = (Box(0, 0), Box(0.99f, 0), true),
        ["boxes 0.01 apart"] = (Box(0, 0), Box(1.01f, 0), false),
        ["boxes 0.01 apart in y"] = (Box(0, 0), Box(0, -1.01f), false),
        ["circles 0.01 into each other"] = (Round(0, 0), Round(0.7f, 0.7f), true),
        ["circles 0.01 apart"] = (Round(0, 0), Round(0.715f, 0.715f), false),
        ["circle just reaching a box corner"] = (Box(0, 0), Round(0.85f, 0.85f), true),
        ["circle just short of a box corner"] = (Box(0, 0), Round(0.86f, 0.86f), false),
        ["circle just reaching a box side"] = (Box(0, 0), Round(0, 0.99f), true),
        ["45 degree box reaching along x"] = (Box(0, 0) with { Turn = 45 }, Box(1.19f, 0), true),
        ["45 degree box short along x"] = (Box(0, 0) with { Turn = 45 }, Box(1.22f, 0), false),
        ["45 degree box, small box off its side (bounds overlap)"] = (Box(0, 0) with { Turn = 45 }, Box(0.6f, 0.6f, 0.2f), false),
        ["45 degree box, small box on its side"] = (Box(0, 0) with { Turn = 45 }, Box(0.4f, 0.4f, 0.2f), true),
        ["two 45 degree boxes, corners almost meeting"] = (Box(0, 0) with { Turn = 45 }, Box(1.40f, 0) with { Turn = 45 }, true),
        ["two 45 degree boxes, corners apart"] = (Box(0, 0) with { Turn = 45 }, Box(1.43f, 0) with { Turn = 45 }, false),
        ["parent scale 2 in x reaches"] = (Box(0, 0) with { ParentScale = new(2, 1) }, Box(1.49f, 0), true),
        ["parent scale 2 in x short"] = (Box(0, 0) with { ParentScale = new(2, 1) }, Box(1.51f, 0), false),
        ["parent scale 2 in x leaves y alone"] = (Box(0, 0) with { ParentScale = new(2, 1) }, Box(0, 1.01f), false),
        ["45 degree box under x2 parent reaches in x"] = (Box(0, 0) with { Turn = 45, ParentScale = new(2, 1) }, Box(1.90f, 0), true),
        ["45 degree box under x2 parent short in x"] = (Box(0, 0) with { Turn = 45, ParentScale = new(2, 1) }, Box(1.93f, 0), false),
        ["45 degree box under x2 parent reaches in y"] = (Box(0, 0) with { Turn = 45, ParentScale = new(2, 1) }, Box(0, 1.19f), true),
        ["45 degree box under x2 parent short in y"] = (Box(0, 0) with { Turn = 45, ParentScale = new(2, 1) }, Box(0, 1.22f), false),
        ["x2 parent turned 90 stretches world y"] = (Box(0, 0) with { ParentTurn = 90, ParentScale = new(2, 1) }, Box(0, 1.49f), true),
        ["x2 parent turned 90 keeps world x narrow"] = (Box(0, 0) with { ParentTurn = 90, ParentScale = new(2, 1) }, Box(1.01f, 0), false),
        ["circle under uneven scale takes the larger axis"] = (Round(0, 0) with { ParentScale = new(1, 3) }, Round(1.99f, 0), true),
        ["circle under uneven scale, just beyond"] = (Round(0, 0) with { ParentScale = new(1, 3) }, Round(2.01f, 0), false),
        ["offset turns with the parent"] = (Box(0, 0) with { ParentTurn = 90, Offset = new(1, 0) }, Box(0, 1.99f), true),
        ["offset turns with the parent, not left in x"] = (Box(0, 0) with { ParentTurn = 90, Offset = new(1, 0) }, Box(1.0f, -0.1f), false),
        ["mirrored parent moves the offset left"] = (Box(0, 0) with { ParentScale = new(-1, 1), Offset = new(1, 0) }, Box(-1.99f, 0), true),
        ["mirrored parent, nothing on the right"] = (Box(0, 0) with { ParentScale = new(-1, 1), Offset = new(1, 0) }, Box(1.0f, 0), false),
    };

    /// <summary>
    /// Passes on names alone: Area is private and could not appear in the signature of a public
    /// member, and the name tells which case failed.
    /// </summary>
    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var name in s_cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_step_reports_begin_exactly_when_the_shapes_touch(string name)
    {
        var (a, b, overlap) = s_cases[name];
        Collider2D ca = null!, cb = null!;
        TriggerRecorder ra = null!, rb = null!;
        var rt = TestScenesPhysics.Live(s =>
        {
            (ca, ra) = Build(s, "A", a);
            (cb, rb) = Build(s, "B", b);
        });

        // One frame as long as a physics step, enough for the begin event but not meant to reach a
        // Stay.
        rt.Frame(TestScenesPhysics.Step);

        Assert.Equal(overlap ? 1 : 0, ra.Enters);
        Assert.Equal(overlap ? 1 : 0, rb.Enters);
        // Asked both ways round, because box against circle and circle against box must give the
        // same answer whichever collider is the receiver.
        Assert.Equal(overlap, ca.Overlaps(cb));
        Assert.Equal(overlap, cb.Overlaps(ca));
    }

    /// <summary>
    /// Splits the transform over two objects. The child's own turn is applied before the parent's
    /// scale, so a 45 degree box under a parent scaled (2, 1) becomes a stretched diamond reaching
    /// 1.414 in x but still 0.707 in y. Putting turn and scale on one object would stretch the box
    /// along its own sides instead.
    /// </summary>
    private static (Collider2D, TriggerRecorder) Build(Scene s, string name, Area area)
    {
        var parent = s.CreateObject(name + "Parent");
        parent.LocalPosition = new Vector3(area.At, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, area.ParentTurn);
        // Vector2.One is not a compile-time constant and so can't be the record's default; null
        // stands for no scaling, where `default` would mean a scale of zero.
        var scale = area.ParentScale ?? Vector2.One;
        parent.LocalScale = new Vector3(scale, 1);
        var obj = s.CreateObject(name, parent);
        obj.LocalEulerAngles = new Vector3(0, 0, area.Turn);
        Collider2D c = area.Circle
            ? obj.AddComponent<CircleCollider2D>()
            : obj.AddComponent<BoxCollider2D>();
        if (c is CircleCollider2D circle) circle.Radius = area.Size;
        else ((BoxCollider2D)c).Size = new Vector2(area.Size);
        // The offset is in the collider's local space and goes through the parent's transform.
        // With the parent turned by 90, (1, 0) lands at world (0, 1), so a unit box at y 1.99
        // still touches.
        c.Offset = area.Offset;
        return (c, obj.AddComponent<TriggerRecorder>());
    }
}
