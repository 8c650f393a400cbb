using System.Numerics;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Particles;

/// <summary>What the renderer needs of one particle: world position, world size (edge length), rotation in degrees about z, tint.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, float Rotation, Color Color);
