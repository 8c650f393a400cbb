using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>A plain data record inside a component, shaped like a button's target/method/argument.</summary>
public sealed class ProbeBinding
{
    public SceneObject? Target;
    public string Method = "";
    public string Argument = "";
}
