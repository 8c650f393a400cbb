/*
 * Turns trigger callbacks into counters, one ordered log and a list of entered colliders, so a
 * test can step physics and then assert on what was heard.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Engine.Tests.Physics;

/// <summary>Writes every trigger callback it hears as "Enter:OtherName" and counts them.</summary>
internal sealed class TriggerRecorder : Behaviour, ITriggerHandler2D
{
    public readonly List<string> Log = new();
    public readonly List<Collider2D> Others = new();
    public int Enters, Stays, Exits;
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Enters++;
        Log.Add("Enter:" + other.Name);
        Others.Add(other);
        // Called last, so a hook that reads this recorder already finds the new count, log line
        // and collider in place.
        OnEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        Stays++;
        Log.Add("Stay:" + other.Name);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        Exits++;
        Log.Add("Exit:" + other.Name);
    }
}
