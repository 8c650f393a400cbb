/*
 * Times the physics step by itself, outside the frame loop. Run builds the crowd in a scene
 * callback that also collects the objects in a list, then alternates Drift, which moves them, with
 * a direct call to Step. The scene must be loaded before the first Drift, because the list is
 * empty until then.
 */
using System.Diagnostics;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scenes;

namespace SmileClinic.Bench;

/// <summary>
/// The time of one physics step with a scene-sized crowd of 300 trigger areas (a third round,
/// the rest turned boxes) that drift a little each step, so contacts begin and end and world
/// matrices are recomputed. Each area has a behaviour that hears its overlaps.
/// </summary>
public sealed class PhysicsStepBench : IReportCase
{
    private const int Areas = 300;
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 2000;

    public string Name => "physics";
    public string Description => $"one trigger-area step with {Areas} drifting areas";

    private sealed class Listener : Behaviour, ITriggerHandler2D
    {
        public int Heard;
        public void OnTriggerEnter2D(Collider2D other) => Heard++;
        public void OnTriggerStay2D(Collider2D other) => Heard++;
        public void OnTriggerExit2D(Collider2D other) => Heard++;
    }

    public int Run(TextWriter output)
    {
        var objects = new List<SceneObject>();
        var random = new Random(7);
        var rt = Runtime.Create();
        rt.SceneManager.AddToBuild("Crowd", s =>
        {
            for (var i = 0; i < Areas; i++)
            {
                var o = s.CreateObject("Area" + i);
                o.LocalPosition = new Vector3((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 20f - 10f, 0);
                o.LocalEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 90f);
                // Every third index gets a circle, which makes 100 circles and 200 boxes.
                if (i % 3 == 0) o.AddComponent<CircleCollider2D>().Radius = 0.4f;
                else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.6f);
                o.AddComponent<Listener>();
                objects.Add(o);
            }
        });
        rt.SceneManager.LoadScene("Crowd");
        rt.Frame(0);

        // Warm-up does the same drift and step as the measured loop, but untimed.
        for (var i = 0; i < WarmupSteps; i++) { Drift(objects, i); rt.Physics.Step(); }
        var timer = new Stopwatch();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            Drift(objects, i);
            // The watch adds up the steps alone; moving the objects stays outside the figure.
            timer.Start();
            rt.Physics.Step();
            timer.Stop();
        }
        var perStep = timer.Elapsed.TotalMilliseconds / MeasuredSteps;
        // Milliseconds times 1000 gives microseconds: 0.25 ms prints as 250.0 us.
        output.WriteLine($"  {rt.Physics.AreaCount} areas, {rt.Physics.ContactCount} contacts: {perStep * 1000:F1} us per step");
        return rt.Faults.Count;
    }

    private static void Drift(List<SceneObject> objects, int step)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var p = objects[i].LocalPosition;
            // Adding i to the angle makes neighbours move differently. A wave lasts about 21 steps
            // and its shifts nearly cancel out, so an area sways around its place instead of
            // wandering off.
            objects[i].LocalPosition = p with { X = p.X + MathF.Sin(step * 0.3f + i) * 0.05f };
        }
    }
}
