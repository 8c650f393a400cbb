/*
 * Runs a single particle emitter in a small live scene and checks how many particles exist, where
 * they are and how they look after a known number of frames. Each test gets its runtime and system
 * from Emitter, which silences the random or continuous parts so that only what the test switches
 * on has an effect. The test then advances time with Frame or Frames and reads ParticleCount or
 * copies the particles into a stack buffer. The expected numbers rest on one timing rule: a
 * particle emitted during a frame has age 0 at the end of it and ages from the next frame on.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;
using SmileClinic.Engine.Tests.Animation;

namespace SmileClinic.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frame times hit 0.5 and 1.0 exactly and the
    /// boundary cases below don't depend on rounding.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// Builds the scene with one emitter that does nothing by itself: no rate, no speed, no spawn
    /// radius, and a lifetime of 10 s that outlasts the short runs. A test adds bursts or overrides
    /// values through `setup`, and places the object through `place`.
    /// </summary>
    private static (Runtime Rt, ParticleSystem Ps) Emitter(Action<ParticleSystem> setup, Action<SceneObject>? place = null)
    {
        ParticleSystem ps = null!;
        var (rt, _) = SceneRig.Run(s =>
        {
            var obj = s.CreateObject("Sparkles");
            // Placement comes before the component is added, so the system finds the object
            // already moved, turned or scaled.
            place?.Invoke(obj);
            ps = obj.AddComponent<ParticleSystem>();
            ps.RateOverTime = 0f;
            ps.StartSpeed = 0f;
            ps.Radius = 0f;
            ps.StartLifetime = 10f;
            // Runs last so that a test's values win over the defaults above.
            setup(ps);
        });
        return (rt, ps);
    }

    [Theory]
    [InlineData(false, 1, 10)]  // the burst at 0 fires on the first frame
    [InlineData(false, 2, 15)]  // the burst at 0.5 fires when time reaches it exactly
    [InlineData(false, 8, 15)]  // one cycle only
    [InlineData(true, 4, 15)]   // 1.0 s: the second cycle has not begun
    [InlineData(true, 5, 25)]   // 1.25 s: the second cycle's burst at 0
    public void Bursts_fire_once_per_cycle(bool loop, int frames, int expected)
    {
        var (rt, ps) = Emitter(p =>
        {
            p.Loop = loop;
            p.Duration = 1f;
            p.Bursts = new List<ParticleBurst> { new(0f, 10), new(0.5f, 5) };
        });
        // Time is frames × 0.25 s. With looping, five frames give 10 + 5 from the first cycle and
        // 10 more from the second, 25 in all; nothing has died yet because particles live 10 s.
        rt.Frames(frames, Step);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_burst_larger_than_the_pool_fills_it_and_no_more()
    {
        var (rt, ps) = Emitter(p =>
        {
            p.MaxParticles = 20;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        rt.Frame(Step);
        Assert.Equal(20, ps.ParticleCount);
        // The buffer is larger than the pool, so a result of 20 is the number of live particles
        // and not the buffer's length.
        Span<ParticleView> views = stackalloc ParticleView[64];
        Assert.Equal(20, ps.CopyParticles(views));
    }

    [Fact]
    public void Rate_over_time_carries_fractions_between_frames()
    {
        var (rt, ps) = Emitter(p => p.RateOverTime = 10f);
        // Each frame earns 10/64 = 0.15625 of a particle. After 63 frames the sum is 9.84, so 9
        // exist; the 64th brings it to exactly 10. Dropping the fraction each frame would never
        // emit anything.
        rt.Frames(63, 1f / 64f);
        Assert.Equal(9, ps.ParticleCount);
        rt.Frame(1f / 64f);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Theory]
    [InlineData(4, 5)] // emitted on frame 1, 0.75 s old
    [InlineData(5, 0)] // 1.0 s old: lifetime over
    public void Particles_die_at_the_end_of_their_lifetime(int frames, int alive)
    {
        var (rt, ps) = Emitter(p =>
        {
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        rt.Frames(frames, Step);
        Assert.Equal(alive, ps.ParticleCount);
    }

    [Fact]
    public void IsPlaying_stays_true_after_Stop_until_the_last_particle_dies()
    {
        var (rt, ps) = Emitter(p =>
        {
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // The burst is emitted here at age 0. Three more frames make it 0.75 s old and still
        // alive; the fourth brings it to its lifetime of 1 s and ends it.
        rt.Frame(Step);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        rt.Frames(3, Step);
        Assert.True(ps.IsPlaying);
        rt.Frame(Step);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_non_looping_system_stops_playing_after_its_cycle_and_its_particles()
    {
        var (rt, ps) = Emitter(p =>
        {
            p.Loop = false;
            p.Duration = 0.5f;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0.25f, 2));
        });
        // Two frames use up the whole Duration of 0.5 s, so emission is over while the two
        // particles from 0.25 s are still young. Four more frames take them past their 1 s
        // lifetime.
        rt.Frames(2, Step);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        rt.Frames(4, Step);
        Assert.False(ps.IsPlaying);
        // Play takes effect at once: IsPlaying is read without another frame.
        ps.Play();
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again_only_with_PlayOnAwake()
    {
        var (rt, ps) = Emitter(p => p.Bursts.Add(new ParticleBurst(0f, 4)));
        rt.Frame(Step);
        // Clearing happens inside the SetActive call, since no frame runs before the count is
        // read.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        rt.Frame(Step);
        // Four and not eight: the old particles are gone and the burst at 0 has fired afresh.
        Assert.Equal(4, ps.ParticleCount);

        ps.PlayOnAwake = false;
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        rt.Frame(Step);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 150f)]
    [InlineData(SimulationSpace.World, 100f)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay(SimulationSpace space, float expectedX)
    {
        var (rt, ps) = Emitter(p =>
        {
            p.SimulationSpace = space;
            p.StartSize = 2f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        }, obj =>
        {
            obj.LocalPosition = new Vector3(100, 0, 0);
            obj.LocalScale = new Vector3(3, 3, 3);
        });
        rt.Frame(Step);
        // No frame runs after this move. A local particle still shows up at 150, so its world
        // position is worked out from the emitter's transform when it is copied; a world particle
        // keeps the 100 it was born at.
        ps.SceneObject.LocalPosition = new Vector3(150, 0, 0);
        Span<ParticleView> views = stackalloc ParticleView[4];
        Assert.Equal(1, ps.CopyParticles(views));
        Assert.Equal(expectedX, views[0].Position.X, 3);
        // The emitter's scale counts in both spaces: StartSize 2 × scale 3 = 6.
        Assert.Equal(6f, views[0].Size, 3);
    }

    [Theory]
    [InlineData(SimulationSpace.Local)]
    [InlineData(SimulationSpace.World)]
    public void Gravity_pulls_towards_world_down_even_on_an_upside_down_emitter(SimulationSpace space)
    {
        var (rt, ps) = Emitter(p =>
        {
            p.SimulationSpace = space;
            p.Gravity = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        }, obj => obj.LocalEulerAngles = new Vector3(0, 0, 180));
        // After four frames the particle is 0.75 s old and has fallen about ½ × 10 × 0.75² = 2.8
        // units. The bound of -1 tests the direction, not the exact path. With the emitter turned
        // by 180 degrees, applying gravity along its local down would give a positive y.
        rt.Frames(4, Step);
        Span<ParticleView> views = stackalloc ParticleView[1];
        ps.CopyParticles(views);
        Assert.True(views[0].Position.Y < -1f, $"y = {views[0].Position.Y}");
        Assert.Equal(0f, views[0].Position.X, 3);
    }

    [Fact]
    public void Size_and_opacity_change_over_a_particles_life()
    {
        var (rt, ps) = Emitter(p =>
        {
            p.StartLifetime = 1f;
            p.StartSize = 4f;
            p.SizeOverLifetime = 0f;
            p.FadeOutStart = 0.5f;
            p.StartColor = new Color(1, 0, 0, 1);
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        rt.Frames(4, Step); // 0.75 of its life
        Span<ParticleView> views = stackalloc ParticleView[1];
        ps.CopyParticles(views);
        // Size runs from full to SizeOverLifetime: 4 × (1 - 0.75) = 1. Alpha starts to drop at 0.5
        // of the life, so at 0.75 it is halfway down: 1 - 0.25 / 0.5 = 0.5. Red is not touched by
        // the fade.
        Assert.Equal(1f, views[0].Size, 3);
        Assert.Equal(0.5f, views[0].Color.A, 3);
        Assert.Equal(1f, views[0].Color.R, 3);
    }

    [Theory]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    public void Shapes_keep_particles_inside_their_radius_and_angle(ParticleShape shape)
    {
        var (rt, ps) = Emitter(p =>
        {
            p.Shape = shape;
            p.Radius = 2f;
            p.ConeAngle = 30f;
            p.StartSpeed = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 100));
        });
        rt.Frame(Step);   // emitted
        Span<ParticleView> start = stackalloc ParticleView[100];
        Assert.Equal(100, ps.CopyParticles(start));
        rt.Frame(Step);   // moved for 0.25 s at speed 1
        Span<ParticleView> later = stackalloc ParticleView[100];
        ps.CopyParticles(later);
        // Pairing by index works because nothing dies between the two copies and both list the
        // particles in the same order.
        for (var i = 0; i < 100; i++)
        {
            var p = start[i].Position;
            var step = later[i].Position - p;
            Assert.Equal(0.25f, step.Length(), 3);
            if (shape == ParticleShape.Circle)
            {
                Assert.True(p.Length() <= 2.0001f);
            }
            else
            {
                // A cone emits from a flat line of half-width Radius at y 0. ConeAngle is measured
                // from the upward axis to either side, so 30 allows a spread of 60 degrees in
                // total.
                Assert.Equal(0f, p.Y, 4);
                Assert.True(MathF.Abs(p.X) <= 2.0001f);
                Assert.True(MathF.Atan2(MathF.Abs(step.X), step.Y) <= 30f * Mathx.Deg2Rad + 1e-4f);
            }
        }
    }
}
