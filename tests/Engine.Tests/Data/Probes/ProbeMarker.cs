using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>A component that other probes point at.</summary>
public sealed class ProbeMarker : Component
{
    public string note = "";
}
