/*
 * Turns the system's live particles into draw commands. Draw has CopyParticles fill a reused
 * buffer with world-space views, then adds one command per visible particle, all sharing the
 * sprite that ResolveSprite caches. Simulation state is only read here.
 */
using System.Numerics;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.Particles;

public sealed partial class ParticleSystem
{
    private ParticleView[] _drawBuffer = Array.Empty<ParticleView>();
    private Sprite? _sprite;
    private string? _spriteResolvedFor;

    /// <summary>Each live particle becomes one quad where the system sits in draw order.</summary>
    public void Draw(DrawContext ctx)
    {
        if (ParticleCount == 0) return;
        // Grows only; after MaxParticles is lowered the longer buffer stays, and n keeps stale
        // entries from being drawn.
        if (_drawBuffer.Length < MaxParticles) _drawBuffer = new ParticleView[MaxParticles];
        var sprite = ResolveSprite();
        var n = CopyParticles(_drawBuffer);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref _drawBuffer[i];
            var alpha = p.Color.A * ctx.Opacity;
            if (alpha <= 0f || p.Size <= 0f) continue;
            ref var cmd = ref ctx.Add();
            cmd.Kind = sprite is null ? DrawKind.SolidRect : DrawKind.Sprite;
            cmd.Sprite = sprite;
            cmd.Color = p.Color.WithAlpha(alpha);
            var half = p.Size / 2f;
            cmd.LocalRect = new RectF(-half, -half, p.Size, p.Size);
            // Row-vector order: the quad turns about its own centre, then moves to the particle,
            // then goes through the camera. Translating first would swing it around the world
            // origin.
            cmd.Transform = Matrix3x2.CreateRotation(p.Rotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(p.Position.X, p.Position.Y) * ctx.CameraMatrix;
        }
    }

    private Sprite? ResolveSprite()
    {
        // Compares references, so an equal name in another string instance merely repeats the
        // lookup. A null result is kept too, until Sprite holds a different instance.
        if (ReferenceEquals(_spriteResolvedFor, Sprite)) return _sprite;
        _spriteResolvedFor = Sprite;
        _sprite = string.IsNullOrEmpty(Sprite) ? null : Runtime?.Content.Get<ISpriteCatalog>()?.Find(Sprite);
        return _sprite;
    }
}
