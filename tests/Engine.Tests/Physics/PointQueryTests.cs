/*
 * Asks which colliders lie under a point, first on single colliders and then through the physics
 * world's list query. Each test builds its own Fixture, a live scene with a turned box under a
 * mirrored parent and a small box lying inside a circle. No test advances a frame after that, so
 * the answers must follow from the current transforms and enabled states.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Engine.Tests.Physics;

/// <summary>The hit tests the input layer relies on.</summary>
public class PointQueryTests
{
    /// <summary>
    /// Diamond and Coin keep their default sizes; the expected values below need a side of 1 and a
    /// radius of 0.5.
    /// </summary>
    private sealed class Fixture
    {
        public Runtime Rt = null!;
        public BoxCollider2D Diamond = null!;
        public CircleCollider2D Coin = null!;
        public BoxCollider2D Under = null!;

        public Fixture()
        {
            Rt = TestScenesPhysics.Live(s =>
            {
                // A box turned 45 degrees, placed at local x 1 under a mirrored parent: world (-1, 0).
                var mirror = s.CreateObject("Mirror");
                mirror.LocalScale = new Vector3(-1, 1, 1);
                var d = s.CreateObject("Diamond", mirror);
                d.LocalPosition = new Vector3(1, 0, 0);
                d.LocalEulerAngles = new Vector3(0, 0, 45);
                Diamond = d.AddComponent<BoxCollider2D>();
                var c = s.CreateObject("Coin");
                c.LocalPosition = new Vector3(2, 0, 0);
                Coin = c.AddComponent<CircleCollider2D>();
                var u = s.CreateObject("Under");
                u.LocalPosition = new Vector3(2, 0, 0);
                Under = u.AddComponent<BoxCollider2D>();
                Under.Size = new Vector2(0.2f, 0.2f);
            });
        }
    }

    [Theory]
    [InlineData(-1.69f, 0f, true)]
    [InlineData(-1.72f, 0f, false)]
    [InlineData(-1f, 0.69f, true)]
    [InlineData(-1f, -0.72f, false)]
    [InlineData(-0.5f, 0.5f, false)] // inside the bounds, outside the diamond
    [InlineData(1f, 0f, false)] // where it would be if the mirror were ignored
    public void A_turned_mirrored_box_contains_exactly_its_diamond(float x, float y, bool inside)
    {
        var f = new Fixture();
        // The diamond is centred on x -1 and reaches √0.5 = 0.707 along each axis, so a point is
        // inside when |x + 1| + |y| is at most 0.707. For (-0.5, 0.5) the sum is 1.
        Assert.Equal(inside, f.Diamond.OverlapPoint(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(2.49f, 0f, true)]
    [InlineData(2.51f, 0f, false)]
    [InlineData(2.35f, 0.35f, true)]
    [InlineData(2.36f, 0.36f, false)]
    public void A_circle_contains_points_up_to_its_radius(float x, float y, bool inside)
    {
        var f = new Fixture();
        // Measured from the centre at x 2, (2.35, 0.35) is 0.495 away and (2.36, 0.36) is 0.509.
        Assert.Equal(inside, f.Coin.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void The_world_query_lists_every_live_area_under_the_point_and_skips_switched_off_ones()
    {
        var f = new Fixture();
        var hits = new List<Collider2D> { f.Diamond }; // stale content is cleared

        Assert.Equal(2, f.Rt.Physics.OverlapPoint(new Vector2(2, 0), hits));
        // Compares the order too: Coin was created before Under.
        Assert.Equal(new Collider2D[] { f.Coin, f.Under }, hits);

        f.Under.Enabled = false;
        Assert.Equal(1, f.Rt.Physics.OverlapPoint(new Vector2(2, 0), hits));
        Assert.Same(f.Coin, hits[0]);
        // A disabled collider also answers false when asked directly, not just in the world query.
        Assert.False(f.Under.OverlapPoint(new Vector2(2, 0)));

        f.Coin.SceneObject.SetActive(false);
        Assert.Equal(0, f.Rt.Physics.OverlapPoint(new Vector2(2, 0), hits));
    }

    [Fact]
    public void World_bounds_enclose_the_turned_shape()
    {
        var f = new Fixture();
        var b = f.Diamond.WorldBounds;
        // X and Y are the lower corner, not the centre: -1 - 0.707 = -1.707 and -0.707, with 1.414
        // as width and height.
        Assert.Equal(-1f - MathF.Sqrt(0.5f), b.X, 4);
        Assert.Equal(2f * MathF.Sqrt(0.5f), b.Width, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), b.Y, 4);
        Assert.Equal(2f * MathF.Sqrt(0.5f), b.Height, 4);
    }
}
