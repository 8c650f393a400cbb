/*
 * Turns each animation event into an entry in Calls, so that tests can compare which handlers ran
 * and in what order.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Animation;

/// <summary>Receives animation events and writes down what arrived, in order.</summary>
public sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();
    public int Total;

    public void A() => Calls.Add("A");
    public void B() => Calls.Add("B");
    public void C() => Calls.Add("C");
    public void End() => Calls.Add("End");
    public void OnMenuOpened() => Calls.Add("Opened");
    public void OnMenuClosed() => Calls.Add("Closed");
    public void OnItemDone(int n) => Calls.Add($"Done {n}");
    /// <summary>
    /// Sums instead of adding to Calls, so it builds no string.
    /// </summary>
    public void Count(int n) => Total += n;
    public void Take(object value) => Calls.Add($"{value.GetType().Name} {value}");

    public void Boom()
    {
        // Recorded before the throw, so a test can see that the handler was reached.
        Calls.Add("Boom");
        throw new InvalidOperationException("event handler failed");
    }
}
