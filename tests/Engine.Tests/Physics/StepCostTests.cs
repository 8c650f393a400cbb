/*
 * Measures the memory a physics step allocates while 300 drifting colliders keep starting and
 * ending contacts. Crowd builds the scene, Drift moves the objects before each step, and the test
 * warms up for 200 steps before it measures another 200.
 */
using SmileClinic.Engine.Hosting;
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Engine.Tests.Physics;

/// <summary>A scene-sized crowd of areas: the step must not allocate once warmed up. (Its time is measured by the bench's "physics" case.)</summary>
public class StepCostTests
{
    /// <summary>
    /// Only counts its events, so that the listener adds no allocations of its own to the
    /// measurement.
    /// </summary>
    private sealed class Quiet : Behaviour, ITriggerHandler2D
    {
        public int Heard;
        public void OnTriggerEnter2D(Collider2D other) => Heard++;
        public void OnTriggerStay2D(Collider2D other) => Heard++;
        public void OnTriggerExit2D(Collider2D other) => Heard++;
    }

    private static (Runtime, List<SceneObject>, List<Quiet>) Crowd(int count)
    {
        var objects = new List<SceneObject>();
        var listeners = new List<Quiet>();
        // The fixed seed gives the same layout on each run, which keeps the contact count
        // repeatable.
        var random = new Random(7);
        var rt = TestScenesPhysics.Live(s =>
        {
            for (var i = 0; i < count; i++)
            {
                var o = s.CreateObject("Area" + i);
                o.LocalPosition = new Vector3((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 20f - 10f, 0);
                o.LocalEulerAngles = new Vector3(0, 0, (float)random.NextDouble() * 90f);
                if (i % 3 == 0) o.AddComponent<CircleCollider2D>().Radius = 0.4f;
                else o.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.6f);
                listeners.Add(o.AddComponent<Quiet>());
                objects.Add(o);
            }
        });
        return (rt, objects, listeners);
    }

    // Everything drifts a little each step so contacts begin and end, and world matrices are recomputed.
    private static void Drift(List<SceneObject> objects, int step)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var p = objects[i].LocalPosition;
            // Adding `i` to the phase makes neighbours move differently; in step with each other
            // they would never change their contacts.
            objects[i].LocalPosition = p with { X = p.X + MathF.Sin(step * 0.3f + i) * 0.05f };
        }
    }

    [Fact]
    public void A_warmed_up_step_allocates_nothing()
    {
        var (rt, objects, listeners) = Crowd(300);
        for (var i = 0; i < 200; i++) { Drift(objects, i); rt.Physics.Step(); }

        var step = 200;
        // The step number runs on from the loop above, so the motion continues without a jump. The
        // loop has already done the warming up, hence warmupSteps 0.
        var allocated = AllocationMeter.SteadyStateBytes(() => { Drift(objects, step++); rt.Physics.Step(); }, steps: 200, warmupSteps: 0);

        // Guards against an empty success: with no contacts or no events heard, zero bytes would
        // prove nothing.
        Assert.True(rt.Physics.ContactCount > 20, $"the crowd should touch: {rt.Physics.ContactCount} contacts");
        Assert.True(listeners.Sum(l => l.Heard) > 0);
        Assert.Equal(0, allocated);
    }
}
