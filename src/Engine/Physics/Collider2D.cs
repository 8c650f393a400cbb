using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Physics;

/// <summary>A 2D trigger area on an object.</summary>
public abstract class Collider2D : Behaviour
{
}
