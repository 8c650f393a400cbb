/*
 * Lets tests compare the order of callbacks as text, since the overrides pass their own names
 * through Note, which puts the component's Name in front.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback it receives to the runtime's journal.</summary>
public class Probe : Behaviour
{
    [RuntimeState] public int Updates;

    protected void Note(string what) => Journal.Add(Runtime!, $"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// Counts before noting, so Updates already includes this call when the entry is written.
    /// </summary>
    protected internal override void Update() { Updates++; Note("Update"); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
