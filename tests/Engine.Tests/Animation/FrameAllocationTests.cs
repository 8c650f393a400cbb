/*
 * Measures that a running scene with animators, particle systems and an audio source allocates no
 * managed memory per frame. The test builds the scene, warms it up by driving the animators
 * through both of their states, and then lets AllocationMeter run the frames while one transition
 * takes place. Reader stands in for drawing by copying the particles and asking for the sound's
 * state in LateUpdate. The final checks also prove that events fired and the transition happened,
 * since an idle scene would pass for the wrong reason.
 */
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Audio;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Particles;

namespace SmileClinic.Engine.Tests.Animation;

public class FrameAllocationTests
{
    /// <summary>Reads what a frame's drawing would: every particle, every sound's state.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Allocated once and reused by each LateUpdate, and larger than the 50 particles a system
        /// may hold in this test.
        /// </summary>
        private readonly ParticleView[] _views = new ParticleView[256];
        public ParticleSystem[] Systems = Array.Empty<ParticleSystem>();
        public AudioSource? Source;
        public int Seen;

        protected internal override void LateUpdate()
        {
            foreach (var ps in Systems) Seen += ps.CopyParticles(_views);
            if (Source is not null && Source.IsPlaying) Seen++;
        }
    }

    [Fact]
    public void Twenty_animators_and_five_particle_systems_allocate_nothing_per_frame()
    {
        var loop = new AnimationClip("Bob", 0.5f, loop: true)
            .AddCurve(new AnimationCurve("", AnimatedProperty.PositionY, new[] { new Keyframe(0, 0, Ease.Smooth), new Keyframe(0.25f, 5, Ease.Smooth), new Keyframe(0.5f, 0) }))
            .AddCurve(new AnimationCurve("", AnimatedProperty.RotationZ, new[] { new Keyframe(0, 0, Ease.SmoothStep), new Keyframe(0.5f, 90) }))
            .AddCurve(new AnimationCurve("Arm/Hand", AnimatedProperty.ColorA, new[] { new Keyframe(0, 1), new Keyframe(0.5f, 0) }))
            .AddCurve(new AnimationCurve("Arm/Hand", AnimatedProperty.Sprite, new[] { Keyframe.Sprite(0, "a"), Keyframe.Sprite(0.25f, "b") }))
            .AddCurve(new AnimationCurve("Arm", AnimatedProperty.Active, new[] { Keyframe.Flag(0, true) }))
            .AddEvent(new AnimationEvent(0.1f, "A"))
            .AddEvent(new AnimationEvent(0.3f, "Count", 7));
        // Both states share one clip, so a flip changes the state while curves and events stay the
        // same.
        var controller = new AnimatorController("{Name}Bob")
            .AddState("{Name}Bob", loop)
            .AddState("{Name}Other", loop)
            .AddParameter("Flip")
            .AddTransition("{Name}Bob", "{Name}Other", "Flip", true)
            .AddTransition("{Name}Other", "{Name}Bob", "Flip", false);

        var animators = new List<Animator>();
        var recorders = new List<EventRecorder>();
        var (rt, _) = SceneRig.Run(s =>
        {
            for (var i = 0; i < 20; i++)
            {
                var obj = s.CreateObject("Tooth" + i);
                var arm = s.CreateObject("Arm", obj);
                var hand = s.CreateObject("Hand", arm);
                hand.AddComponent<TintTarget>();
                hand.AddComponent<SpriteTarget>();
                recorders.Add(obj.AddComponent<EventRecorder>());
                var a = obj.AddComponent<Animator>();
                a.Controller = controller;
                animators.Add(a);
            }
            var systems = new ParticleSystem[5];
            for (var i = 0; i < 5; i++)
            {
                var ps = s.CreateObject("Sparkles" + i).AddComponent<ParticleSystem>();
                ps.MaxParticles = 50;
                ps.RateOverTime = 30f;
                ps.StartLifetime = new FloatRange(0.5f, 1.5f);
                ps.StartSpeed = new FloatRange(1f, 3f);
                ps.Gravity = 2f;
                ps.Duration = 1f;
                ps.Bursts.Add(new ParticleBurst(0.5f, 8));
                // Covers both simulation spaces: systems 0, 2 and 4 use World, 1 and 3 use Local.
                ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                ps.FadeOutStart = 0.5f;
                systems[i] = ps;
            }
            var reader = s.CreateObject("Reader").AddComponent<Reader>();
            reader.Systems = systems;
            reader.Source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            reader.Source.Clip = new AudioClip("hum", 100, new float[100]);
            reader.Source.Loop = true;
        });

        // Warm-up: every state entered once and its targets resolved, event invokers primed.
        foreach (var a in animators) a.SetBool("Flip", true);
        // Thirty frames at 1/60 s last about one 0.5 s loop, so the clip's events come up in this
        // state before measuring starts.
        rt.Frames(30);
        foreach (var a in animators) a.SetBool("Flip", false);
        rt.Frames(30);
        // A list that outgrows its array allocates a new one, which would be counted as a frame's
        // allocation. Room for 1000 entries is made beforehand.
        foreach (var r in recorders) r.Calls.Capacity = 1000;
        var eventsBefore = recorders.Sum(r => r.Calls.Count + r.Total);

        // The transition comes halfway through the first measured round.
        var frame = 0;
        var allocated = AllocationMeter.SteadyStateBytes(() =>
        {
            // The counter lives outside the callback and keeps rising over all its calls, so it
            // equals 50 just once, on the fifty-first.
            if (frame++ == 50) foreach (var a in animators) a.SetBool("Flip", true);
            rt.Frame(SceneRig.Frame60);
        }, steps: 100, warmupSteps: 0);

        // One Count event adds 7 on each of the 20 animators, 140 together, and the total must
        // have grown by more than that.
        Assert.True(recorders.Sum(r => r.Calls.Count + r.Total) > eventsBefore + 7 * 20, "events fired while measuring");
        Assert.True(animators.TrueForAll(a => a.CurrentStateName!.EndsWith("Other")));
        Assert.Equal(0, rt.Faults.Count);
        Assert.Equal(0L, allocated);
    }
}
