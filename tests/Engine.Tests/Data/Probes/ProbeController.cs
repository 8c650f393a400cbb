namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>Stands in for an animation controller: only the lookup can make one.</summary>
public sealed class ProbeController
{
    public ProbeController(string name) => Name = name;
    public string Name { get; }
}
