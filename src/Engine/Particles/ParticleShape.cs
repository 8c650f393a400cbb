namespace SmileClinic.Engine.Particles;

/// <summary>
/// Where particles start and which way they fly. Circle: anywhere in a disc of the
/// system's radius, flying outwards. Cone: along a line of the radius's half-width
/// through the emitter, flying up (local +y) within the cone angle either side.
/// </summary>
public enum ParticleShape
{
    Circle,
    Cone,
}
