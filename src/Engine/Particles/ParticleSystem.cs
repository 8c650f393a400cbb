using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Particles;

/// <summary>
/// A simple 2D emitter. Particles live in an array of <see cref="MaxParticles"/> structs made
/// when the system first plays or emits, so a running system does not allocate, and one that
/// never plays (a level holds a hundred and more for tools its patient does not use) holds
/// none. The system advances in its own LateUpdate with the scaled frame time, after
/// animation has placed the emitter for this frame. Sizes, speeds, the radius and gravity are in the emitter's local units (canvas
/// units under the Canvas); gravity pulls towards world down.
///
/// <see cref="IsPlaying"/> is true from <see cref="Play"/> until emission has ended (a
/// non-looping cycle ran out, or <see cref="Stop"/>) and every particle has died. Deactivating
/// the object stops and clears the system; with <see cref="PlayOnAwake"/> it plays again
/// each time it is enabled. Random draws come from the runtime's seeded random source.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, Rendering.IDrawable
{
    private int _maxParticles = 100;
    [RuntimeState] private Particle[] _particles = Array.Empty<Particle>();
    [RuntimeState] private int _count;
    [RuntimeState] private float _time;
    [RuntimeState] private float _emitCarry;
    [RuntimeState] private bool _emitting;
    [RuntimeState] private bool _includeStart;

    public bool PlayOnAwake { get; set; } = true;
    public bool Loop { get; set; } = true;

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    public FloatRange StartSize { get; set; } = 1f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>Degrees about z.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Downward acceleration in local units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public float Radius { get; set; } = 1f;

    /// <summary>Cone half-angle in degrees either side of local up.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size multiplier at the end of a particle's life (1 keeps the start size).</summary>
    public float SizeOverLifetime { get; set; } = 1f;

    /// <summary>Fraction of its life after which a particle fades to transparent (1: never fades).</summary>
    public float FadeOutStart { get; set; } = 1f;

    /// <summary>Art name of the particle picture.</summary>
    public string? Sprite { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_particles.Length > 0 && _particles.Length != _maxParticles) Resize();
        }
    }

    public bool IsPlaying => _emitting || _count > 0;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting carries on.</summary>
    public void Play()
    {
        EnsureBuffer();
        if (_emitting) return;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        _includeStart = true;
    }

    /// <summary>Ends emission; particles already out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (var i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Writes the live particles for drawing; returns how many were written.</summary>
    public int CopyParticles(Span<ParticleView> into)
    {
        var n = Math.Min(_count, into.Length);
        if (n == 0) return 0;
        var local = SimulationSpace == SimulationSpace.Local;
        var world = SceneObject.WorldMatrix;
        var scale = local ? SceneObject.LossyScale.X : 1f;
        var turn = local ? SceneObject.WorldRotationZ : 0f;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Lifetime > 0 ? Mathx.Clamp01(p.Age / p.Lifetime) : 1f;
            var size = p.Size * scale * (1f + (SizeOverLifetime - 1f) * life);
            var color = p.Color;
            if (life > FadeOutStart && FadeOutStart < 1f) color = color.WithAlpha(color.A * (1f - (life - FadeOutStart) / (1f - FadeOutStart)));
            var position = local ? Vector3.Transform(p.Position, world) : p.Position;
            into[i] = new ParticleView(position, size, p.Rotation + turn, color);
        }
        return n;
    }


    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _emitting = false;
        _count = 0;
    }

    protected internal override void LateUpdate()
    {
        var dt = Runtime?.Time.DeltaTime ?? 0f;
        if (dt > 0f) Simulate(dt);
    }

    internal void Simulate(float dt)
    {
        Age(dt);
        if (_emitting) EmitFor(dt);
    }

    private void Age(float dt)
    {
        if (_count == 0) return;
        var gravity = GravityVector();
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for these sprites; the last particle fills the hole.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private Vector3 GravityVector()
    {
        if (Gravity == 0f) return Vector3.Zero;
        if (SimulationSpace == SimulationSpace.World) return new Vector3(0f, -Gravity * SceneObject.LossyScale.Y, 0f);
        if (!Matrix4x4.Invert(SceneObject.WorldMatrix, out var inverse)) return Vector3.Zero;
        var down = Vector3.TransformNormal(-Vector3.UnitY, inverse);
        var length = down.Length();
        return length > 0f ? down / length * Gravity : Vector3.Zero;
    }

    // Bursts fire when the cycle time passes them; a frame may cross the end of a looping
    // cycle, in which case the rest of the frame's time belongs to the next cycle.
    private void EmitFor(float dt)
    {
        var from = _time;
        var remaining = dt;
        for (var guard = 0; guard < 16 && _emitting; guard++)
        {
            var duration = Math.Max(Duration, 1e-3f);
            var to = Math.Min(from + remaining, duration);
            for (var b = 0; b < Bursts.Count; b++)
            {
                var burst = Bursts[b];
                if (burst.Time < to || burst.Time == to)
                    if (burst.Time > from || (_includeStart && burst.Time == from)) Emit(burst.Count);
            }
            _includeStart = false;
            _emitCarry += RateOverTime * (to - from);
            var whole = (int)_emitCarry;
            _emitCarry -= whole;
            for (var i = 0; i < whole; i++) EmitOne();

            remaining -= to - from;
            if (to < duration)
            {
                _time = to;
                return;
            }
            if (!Loop)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            from = 0f;
            _time = 0f;
            _includeStart = true;
            if (remaining <= 0f) return;
        }
    }

    private void EmitOne()
    {
        if (_count >= _particles.Length) return;
        var random = Runtime?.Random;
        if (random is null) return;
        var lifetime = StartLifetime.Pick(random);
        if (lifetime <= 0f) return;

        Vector3 position, direction;
        if (Shape == ParticleShape.Cone)
        {
            position = new Vector3(random.Range(-Radius, Radius), 0f, 0f);
            var a = random.Range(-ConeAngle, ConeAngle) * Mathx.Deg2Rad;
            direction = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        }
        else
        {
            var a = random.Range(0f, 360f) * Mathx.Deg2Rad;
            direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            position = direction * (Radius * MathF.Sqrt(random.Value())); // uniform over the disc
        }
        var velocity = direction * StartSpeed.Pick(random);
        var size = StartSize.Pick(random);
        var rotation = StartRotation.Pick(random);
        var color = StartColorMax is { } max ? Color.Lerp(StartColor, max, random.Value()) : StartColor;

        if (SimulationSpace == SimulationSpace.World)
        {
            var world = SceneObject.WorldMatrix;
            position = Vector3.Transform(position, world);
            velocity = Vector3.TransformNormal(velocity, world);
            size *= SceneObject.LossyScale.X;
            rotation += SceneObject.WorldRotationZ;
        }

        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = lifetime,
            Size = size,
            Rotation = rotation,
            Color = color,
        };
    }

    private void EnsureBuffer()
    {
        if (_particles.Length != _maxParticles) Resize();
    }

    private void Resize()
    {
        var next = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(_particles, next, Math.Min(_count, _particles.Length));
        _particles = next;
    }
}
