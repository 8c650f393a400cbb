using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scheduling;
#if HAS_PHYSICS
using SmileClinic.Engine.Physics;
#endif
#if HAS_ANIMATION
using SmileClinic.Engine.Animation;
#endif

namespace SmileClinic.Bench;

/// <summary>
/// A scene about the size of a busy level: 2,000 objects nested a few levels deep,
/// 300 trigger areas, 50 timed sequences, 50 animation controllers, 20 tweens and
/// 100 behaviours that move objects every frame. Parts whose subsystem is not in this
/// build yet are compiled out (see Bench.csproj) and reported as such.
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
    public string Description => $"{Objects} objects, {TriggerAreas} trigger areas{Skipped("HAS_PHYSICS")}, {Sequences} sequences, "
        + $"{Animators} animators{Skipped("HAS_ANIMATION")}, {Tweens} tweens{Skipped("HAS_TWEENS")}, {Movers} movers";

    private static string Skipped(string feature) => feature switch
    {
#if !HAS_PHYSICS
        "HAS_PHYSICS" => " (not built)",
#endif
#if !HAS_ANIMATION
        "HAS_ANIMATION" => " (not built)",
#endif
#if !HAS_TWEENS
        "HAS_TWEENS" => " (not built)",
#endif
        _ => "",
    };

    public void Setup()
    {
        _runtime = new Runtime();
        _runtime.SceneManager.AddToBuild("Bench", Build);
        _runtime.SceneManager.LoadScene("Bench");
        _runtime.Frame(0);
        if (_runtime.SceneManager.ActiveSceneName != "Bench") throw new InvalidOperationException("bench scene did not load");
    }

    public void RunFrame() => _runtime.Frame(_clock.NextFrameSeconds());

    public int Faults => _runtime.Faults.Count;
    public string State => $"after the run: {_runtime.Scheduler.RunningCount} sequences running, {_runtime.FindAll<Mover>().Count} movers, frame {_runtime.Time.FrameCount}";

    private static void Build(Engine.Scenes.Scene scene)
    {
        // Roots with chains of children Depth levels deep, so world matrices have parents to follow.
        var all = new List<SceneObject>(Objects);
        var random = new Random(7);
        while (all.Count < Objects)
        {
            var parent = scene.CreateObject($"Group{all.Count}");
            all.Add(parent);
            for (var d = 1; d < Depth && all.Count < Objects; d++)
            {
                var child = scene.CreateObject($"Node{all.Count}", parent);
                child.LocalPosition = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, 0);
                all.Add(child);
                parent = child;
            }
        }

        for (var i = 0; i < Movers; i++) all[i * 7 % Objects].AddComponent<Mover>().Phase = i;
        for (var i = 0; i < Sequences; i++) all[(i * 13 + 3) % Objects].AddComponent<Pulser>().Period = 1 + i % 5;
#if HAS_PHYSICS
        for (var i = 0; i < TriggerAreas; i++)
        {
            var area = all[(i * 11 + 5) % Objects].AddComponent<BoxCollider2D>();
            area.Size = new Vector2(0.5f, 0.5f);
            area.Offset = Vector2.Zero;
        }
#endif
#if HAS_ANIMATION
        for (var i = 0; i < Animators; i++) all[(i * 17 + 1) % Objects].AddComponent<Animator>();
#endif
#if HAS_TWEENS
        // Tween wiring goes here once the tween API is merged.
#endif
    }

    private sealed class Mover : Behaviour
    {
        public int Phase;

        protected override void Update()
        {
            var t = Time.TimeSinceStart + Phase;
            SceneObject.LocalPosition = new Vector3(MathF.Sin(t) * 2f, MathF.Cos(t * 0.7f) * 2f, 0);
            SceneObject.LocalEulerAngles = new Vector3(0, 0, t * 30f);
        }
    }

    private sealed class Pulser : Behaviour
    {
        public int Period;
        [RuntimeState] private int _beats;

        protected override void Start() => StartCoroutine(Beat());

        private IEnumerator<Wait> Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f * Period);
                _beats++;
                for (var i = 0; i < Period; i++) yield return Wait.NextFrame;
            }
        }
    }
}
