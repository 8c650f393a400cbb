using System.Numerics;
using Raylib_cs;
using SmileClinic.Desktop.Art;
using SmileClinic.Desktop.Text;
using SmileClinic.Engine.Rendering;
using EngineColor = SmileClinic.Engine.Mathematics.Color;

namespace SmileClinic.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list with Raylib in list order. Each quad's corners go
/// through the command's full affine transform on the CPU (DrawTexturePro cannot
/// shear), so a rotated child of a stretched parent looks right. Pixels are
/// premultiplied end to end: atlas pages, glyphs and tints. Texture switches are the
/// expensive thing under software GL, so art shares atlas pages, solid rectangles use
/// the white corner of whatever page is bound, and a switch happens only when the
/// next quad's page differs.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly ArtLibrary _art;
    private readonly GlyphAtlas _glyphs;
    private readonly TextLayout _layout;
    private uint _bound;
    private (float U, float V) _white;
    private int _height;

    public Renderer(ArtLibrary art, GlyphAtlas glyphs)
    {
        _art = art;
        _glyphs = glyphs;
        _layout = new TextLayout(glyphs);
    }

    /// <summary>The colour of the letterbox bars around the 9:16 picture.</summary>
    public Raylib_cs.Color BarColor { get; set; } = new(214, 226, 240, 255);
    public int TextureSwitches { get; private set; }
    public int Quads { get; private set; }
    public ArtLibrary Art => _art;
    public GlyphAtlas Glyphs => _glyphs;

    /// <summary>
    /// Brings the art up to date for this list: the scale the window needs, and every picture
    /// the list draws on a page, loaded now if this is the first frame to draw it.
    /// </summary>
    public void Prepare(DrawList list, ScreenInfo screen)
    {
        _art.EnsureScale(screen.PixelsPerCanvasUnit);
        var items = list.Items;
        var ppu = screen.PixelsPerCanvasUnit;
        var viewport = screen.Viewport;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if (cmd.Kind != DrawKind.Sprite || cmd.Sprite is not { } sprite || cmd.Color.A <= 0f || !OnScreen(in cmd, viewport)) continue;
            _art.Use(SlotOf(sprite), DrawnSize(in cmd, sprite, ppu));
        }
        _art.LoadWanted();
    }

    /// <summary>
    /// Whether any of the quad can land in the picture (everything is clipped to it): a sprite
    /// parked outside (the loading cover above the screen, a later phase's tools beside it) is
    /// neither drawn nor keeps its art on a page until it moves in.
    /// </summary>
    internal static bool OnScreen(in DrawCommand cmd, RectF viewport)
    {
        var m = cmd.Transform;
        var r = cmd.LocalRect;
        // The corners' bounds: the centre's image plus the reach of the two half sides.
        var cx = r.X + r.Width / 2f;
        var cy = r.Y + r.Height / 2f;
        var x = cx * m.M11 + cy * m.M21 + m.M31;
        var y = cx * m.M12 + cy * m.M22 + m.M32;
        var reachX = (MathF.Abs(m.M11 * r.Width) + MathF.Abs(m.M21 * r.Height)) / 2f;
        var reachY = (MathF.Abs(m.M12 * r.Width) + MathF.Abs(m.M22 * r.Height)) / 2f;
        return x + reachX > viewport.X && x - reachX < viewport.XMax && y + reachY > viewport.Y && y - reachY < viewport.YMax;
    }

    /// <summary>How many times its canvas size a sprite is drawn (its height on the screen to the canvas units it has).</summary>
    private static float DrawnSize(in DrawCommand cmd, Engine.Rendering.Sprite sprite, float pixelsPerCanvasUnit)
    {
        var m = cmd.Transform;
        var canvasPixels = sprite.Height * cmd.Source.Height * pixelsPerCanvasUnit;
        if (canvasPixels <= 0f) return 1f;
        return MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * cmd.LocalRect.Height / canvasPixels;
    }

    /// <summary>The game moved to another scene; its art is counted apart from the last one's.</summary>
    public void BeginScene() => _art.BeginScene();

    public void Draw(DrawList list, ScreenInfo screen)
    {
        Prepare(list, screen);
        TextureSwitches = 0;
        Quads = 0;
        _height = screen.Height;
        _bound = 0;

        // The picture's background is the clear colour; only the letterbox bars are drawn over it.
        var bg = list.Background;
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(Math.Clamp(bg.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(bg.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(bg.B, 0f, 1f) * 255f + 0.5f), (byte)255));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();

        var viewport = screen.Viewport;
        DrawBars(viewport, screen.Width, screen.Height, screen.PixelsPerCanvasUnit);
        var clip = -1;
        SetScissor(viewport);

        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if (cmd.Color.A <= 0f) continue;
            if (cmd.ClipIndex != clip)
            {
                clip = cmd.ClipIndex;
                SetScissor(clip >= 0 && clip < list.Clips.Count ? viewport.Intersect(list.Clips[clip]) : viewport);
            }
            switch (cmd.Kind)
            {
                case DrawKind.SolidRect:
                    BindSolid();
                    Quad(cmd.Transform, cmd.LocalRect, _white.U, _white.V, _white.U, _white.V, cmd.Color);
                    break;
                case DrawKind.Sprite:
                    if (OnScreen(in cmd, viewport)) DrawSprite(in cmd);
                    break;
                case DrawKind.Text:
                    DrawText(in cmd);
                    break;
            }
        }

        Rlgl.SetTexture(0);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>The bars left and right of (or above and below) the 9:16 picture, when the window has them, with their calm pattern.</summary>
    private void DrawBars(RectF viewport, int width, int height, float pixelsPerUnit)
    {
        if (viewport.X <= 0f && viewport.Y <= 0f && viewport.XMax >= width && viewport.YMax >= height) return;
        SetScissor(new RectF(0, 0, width, height));
        // Raylib's shape batch binds its own texture: the next quad binds its page again.
        LetterboxPattern.Draw(viewport, width, height, pixelsPerUnit);
        _bound = 0;
    }

    private int SlotOf(Engine.Rendering.Sprite sprite)
    {
        var slot = sprite.BackendHandle;
        if (slot < 0 || slot >= _art.Count)
        {
            slot = _art.SlotOf(sprite.ArtName);
            sprite.BackendHandle = slot;
        }
        return slot;
    }

    private void DrawSprite(in DrawCommand cmd)
    {
        if (cmd.Sprite is not { } sprite)
        {
            BindSolid();
            Quad(cmd.Transform, cmd.LocalRect, _white.U, _white.V, _white.U, _white.V, cmd.Color);
            return;
        }
        var slot = SlotOf(sprite);
        var region = _art.RegionOf(slot);
        Bind(_art.Pages[region.Page].TextureId, _art.Pages[region.Page].WhiteUv);

        if (_art.IsPlaceholder(slot))
        {
            Quad(cmd.Transform, cmd.LocalRect, region.U0, region.V0, region.U1, region.V1, cmd.Color);
            return;
        }
        // A cut-out's region is part of its sheet; the command's source is part of that. All of
        // it in fractions of the whole picture, y down.
        var r = sprite.Region;
        var s = cmd.Source;
        var fx0 = r.X + s.X * r.Width;
        var fy0 = r.Y + s.Y * r.Height;
        var fx1 = fx0 + s.Width * r.Width;
        var fy1 = fy0 + s.Height * r.Height;
        if (!_art.TrimOf(slot).Place(cmd.LocalRect, fx0, fy0, fx1, fy1, region, out var quad, out var uv)) return;
        Quad(cmd.Transform, quad, uv.U0, uv.V0, uv.U1, uv.V1, cmd.Color);
    }

    private void DrawText(in DrawCommand cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f) return;
        var m = cmd.Transform;
        var unitsToPixels = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var px = GlyphAtlas.PixelSizeFor(cmd.FontSize * unitsToPixels);
        _layout.Layout(cmd.Text, cmd.FontSize, px, cmd.LocalRect, cmd.Alignment);
        var upp = _layout.UnitsPerPixel;
        var placed = _layout.Placed;
        // By index: a foreach over the list interface would box its enumerator every frame.
        for (var i = 0; i < placed.Count; i++)
        {
            var (g, x, baseline) = placed[i];
            var page = _glyphs.Pages[g.Page];
            Bind(page.TextureId, page.WhiteUv);
            var x0 = x + g.Left * upp;
            var top = baseline + g.Top * upp;
            var rect = new RectF(x0, top - g.Height * upp, g.Width * upp, g.Height * upp);
            Quad(m, rect, g.U0, g.V0, g.U1, g.V1, cmd.Color);
        }
    }

    private void BindSolid()
    {
        if (_bound != 0) return;
        var page = _art.Pages.Count > 0 ? _art.Pages[0] : _glyphs.SolidPage;
        Bind(page.TextureId, page.WhiteUv);
    }

    private void Bind(uint texture, (float U, float V) white)
    {
        if (texture == _bound) return;
        Rlgl.SetTexture(texture);
        _bound = texture;
        _white = white;
        TextureSwitches++;
    }

    private void SetScissor(RectF rect)
    {
        // Engine rectangles are y up from the bottom; Raylib's scissor is y down from the top.
        var x = (int)MathF.Floor(rect.X);
        var top = (int)MathF.Floor(_height - rect.YMax);
        var w = (int)MathF.Ceiling(rect.XMax) - x;
        var h = (int)MathF.Ceiling(_height - rect.Y) - top;
        Raylib.BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        // A scissor change flushes the batch and forgets the bound texture.
        _bound = 0;
    }

    private void Quad(in Matrix3x2 m, RectF r, float u0, float v0, float u1, float v1, EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        var cr = (byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f);
        var cg = (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f);
        var cb = (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f);
        var ca = (byte)(a * 255f + 0.5f);
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        float h = _height;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        // Top-left, bottom-left, bottom-right, top-right, as Raylib's own quads go.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0 * m.M11 + y1 * m.M21 + m.M31, h - (x0 * m.M12 + y1 * m.M22 + m.M32));
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0 * m.M11 + y0 * m.M21 + m.M31, h - (x0 * m.M12 + y0 * m.M22 + m.M32));
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1 * m.M11 + y0 * m.M21 + m.M31, h - (x1 * m.M12 + y0 * m.M22 + m.M32));
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1 * m.M11 + y1 * m.M21 + m.M31, h - (x1 * m.M12 + y1 * m.M22 + m.M32));
        Rlgl.End();
        Quads++;
    }

    public void Dispose()
    {
        _glyphs.Dispose();
        _art.Dispose();
    }
}
