/*
 * Drives a bare engine runtime through a synthetic scene so that the cost of whole frames can be
 * measured. Setup registers Build under a scene name, loads that scene and checks that it took;
 * RunFrame then advances the runtime by one clock step per call. Build makes the object tree first
 * and hands out components by index into one flat list, so the list must be full before the loops
 * that spread them. The nested behaviours supply the work done inside the frames.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Tweening;

namespace SmileClinic.Bench;

/// <summary>
/// A scene about the size of a busy level: 2,000 objects nested a few levels deep,
/// 300 trigger areas, 50 timed sequences, 50 animation controllers, 20 tweens and
/// 100 behaviours that move objects every frame.
/// </summary>
public sealed class EngineBench : IBenchCase
{
    private const int Objects = 2000;
    private const int Depth = 4;
    private const int TriggerAreas = 300;
    private const int Sequences = 50;
    private const int Animators = 50;
    private const int Tweens = 20;
    private const int Movers = 100;

    private Runtime _runtime = null!;
    private readonly FixedFrameClock _clock = new();

    public string Name => "engine";
    public string Description => $"{Objects} objects, {TriggerAreas} trigger areas, {Sequences} sequences, "
        + $"{Animators} animators, {Tweens} tweens, {Movers} movers";

    public void Setup()
    {
        _runtime = Runtime.Create();
        _runtime.SceneManager.AddToBuild("Bench", Build);
        _runtime.SceneManager.LoadScene("Bench");
        _runtime.Frame(0);
        // Without this check a failed load would still yield figures, but for a runtime that lacks
        // the crowd.
        if (_runtime.SceneManager.ActiveSceneName != "Bench") throw new InvalidOperationException("bench scene did not load");
    }

    public void RunFrame() => _runtime.Frame(_clock.NextFrameSeconds());

    public int Faults => _runtime.Faults.Count;
    public string State => $"{_runtime.Scheduler.RunningCount} sequences running, {_runtime.FindAll<Mover>().Count} movers, frame {_runtime.Time.FrameCount}";

    private static void Build(Engine.Core.Scene scene)
    {
        // Roots with chains of children Depth levels deep, so world matrices have parents to follow.
        var all = new List<SceneObject>(Objects);
        // The fixed seed gives the same layout on each run, so runs can be compared.
        var random = new Random(7);
        while (all.Count < Objects)
        {
            var parent = scene.CreateObject($"Group{all.Count}");
            all.Add(parent);
            // Starts at 1 because the group is itself the first level: 2,000 objects make 500
            // chains of one group and three nodes. The count is tested here too, so a chain is cut
            // short rather than pushing the list past Objects.
            for (var d = 1; d < Depth && all.Count < Objects; d++)
            {
                var child = scene.CreateObject($"Node{all.Count}", parent);
                child.LocalPosition = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, 0);
                all.Add(child);
                parent = child;
            }
        }

        // None of the strides used below shares a factor with 2,000, so no loop hits an object
        // twice. Different loops may meet, though: with i = 1, object 16 gets both a Pulser and a
        // trigger area.
        for (var i = 0; i < Movers; i++) all[i * 7 % Objects].AddComponent<Mover>().Phase = i;
        for (var i = 0; i < Sequences; i++) all[(i * 13 + 3) % Objects].AddComponent<Pulser>().Period = 1 + i % 5;
        // This loop runs past the end of the list and wraps: i = 182 gives 2007, which is object
        // 7.
        for (var i = 0; i < TriggerAreas; i++)
        {
            var area = all[(i * 11 + 5) % Objects].AddComponent<BoxCollider2D>();
            area.Size = new Vector2(0.5f, 0.5f);
        }

        // One shared controller: a looping bob and pulse, like a tool's idle animation.
        var bob = new AnimationClip("Bob", 1f, loop: true)
            .AddCurve(new AnimationCurve("", AnimatedProperty.PositionY, new[] { new Keyframe(0, 0), new Keyframe(0.5f, 0.3f, Engine.Mathematics.Ease.SmoothStep), new Keyframe(1, 0) }))
            .AddCurve(new AnimationCurve("", AnimatedProperty.ScaleX, new[] { new Keyframe(0, 1), new Keyframe(0.5f, 1.1f), new Keyframe(1, 1) }));
        var controller = new AnimatorController("BenchIdle").AddState("Idle", bob);
        // Has to match the name given to AddState above.
        controller.DefaultState = "Idle";
        for (var i = 0; i < Animators; i++) all[(i * 17 + 1) % Objects].AddComponent<Animator>().Controller = controller;

        // The starter sits on an object of its own, on top of the 2,000. Its targets are filled in
        // here, ahead of the Start that reads them.
        scene.CreateObject("TweenStarter").AddComponent<TweenStarter>().Targets = Enumerable.Range(0, Tweens).Select(i => all[(i * 29 + 2) % Objects]).ToList();
    }

    /// <summary>Starts the endless tweens once the scene is live (tweens belong to live objects).</summary>
    private sealed class TweenStarter : Behaviour
    {
        public List<SceneObject> Targets = new();

        protected internal override void Start()
        {
            foreach (var target in Targets) target.MoveLocalX(1.5f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
    }

    private sealed class Mover : Behaviour
    {
        public int Phase;

        protected internal override void Update()
        {
            // Phase shifts each mover along the same curve: at time 0, Phase 0 stands at (0, 2)
            // and Phase 1 at about (1.68, 1.53).
            var t = Time.TimeSinceStart + Phase;
            SceneObject.LocalPosition = new Vector3(MathF.Sin(t) * 2f, MathF.Cos(t * 0.7f) * 2f, 0);
            SceneObject.LocalEulerAngles = new Vector3(0, 0, t * 30f);
        }
    }

    private sealed class Pulser : Behaviour
    {
        public int Period;
        [RuntimeState] private int _beats;

        protected internal override void Start() => StartCoroutine(Beat());

        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                // Mixes both kinds of wait: Period 3 waits 0.3 s, counts a beat, then resumes on
                // three successive frames before the next timed wait.
                yield return Wait.Seconds(0.1f * Period);
                _beats++;
                for (var i = 0; i < Period; i++) yield return Wait.NextFrame;
            }
        }
    }
}
