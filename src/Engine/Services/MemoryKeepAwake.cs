namespace SmileClinic.Engine.Services;

/// <summary>Holds the flag and nothing more.</summary>
public sealed class MemoryKeepAwake : IKeepAwake
{
    public bool KeepScreenOn { get; set; }
}
