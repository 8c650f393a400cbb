using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Data;

namespace SmileClinic.Engine.Tests.Data.Probes;

/// <summary>Controllers by name; "NotAController" hands back something of the wrong type.</summary>
public sealed class ProbeControllers : IAnimatorControllerLookup
{
    public readonly ProbeController Door = new("Door");

    public object? Find(string name) => name switch
    {
        "Door" => Door,
        "NotAController" => "just text",
        _ => null,
    };

    /// <summary>A controller whose file was there but broken.</summary>
    public bool FailedToLoad(string name) => name == "BrokenDoor";
}
