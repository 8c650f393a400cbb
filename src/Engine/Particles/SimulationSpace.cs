namespace SmileClinic.Engine.Particles;

/// <summary>
/// Local: particles move with the emitter (a sparkle stuck to a tool). World: once
/// emitted they stay where they are in the world (a trail left behind a moving tool).
/// </summary>
public enum SimulationSpace
{
    Local,
    World,
}
