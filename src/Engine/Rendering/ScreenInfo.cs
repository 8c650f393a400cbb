using System.Numerics;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// The window in pixels and where the letterboxed game picture sits in it. Screen
/// positions are pixels from the window's bottom-left corner, y up (what the camera
/// conversions expect); the desktop flips y once when it reads the mouse.
/// All conversions between screen pixels and canvas units live here and in Camera.
/// </summary>
public sealed class ScreenInfo
{
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;
    public const float CanvasAspect = CanvasWidth / CanvasHeight;

    /// <summary>World units the main camera shows from bottom to top; the Canvas spans them.</summary>
    public const float WorldViewHeight = 10f;

    /// <summary>The Canvas's scale: its 1280 units fill the camera's view height.</summary>
    public const float CanvasToWorld = WorldViewHeight / CanvasHeight;

    public int Width { get; private set; } = (int)CanvasWidth;
    public int Height { get; private set; } = (int)CanvasHeight;
    public float Dpi { get; set; } = 96f;

    /// <summary>The game picture inside the window: the largest 9:16 rectangle, centred.</summary>
    public RectF Viewport { get; private set; } = new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>Window pixels per canvas unit.</summary>
    public float PixelsPerCanvasUnit => Viewport.Height / CanvasHeight;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        float w = Width, h = Height;
        if (w / h > CanvasAspect)
        {
            var vw = h * CanvasAspect;
            Viewport = new RectF((w - vw) / 2f, 0, vw, h);
        }
        else
        {
            var vh = w / CanvasAspect;
            Viewport = new RectF(0, (h - vh) / 2f, w, vh);
        }
    }

    /// <summary>Screen pixels (y up) to canvas units (origin at the centre, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => new(
        (screen.X - Viewport.X) / Viewport.Width * CanvasWidth - CanvasWidth / 2f,
        (screen.Y - Viewport.Y) / Viewport.Height * CanvasHeight - CanvasHeight / 2f);

    public Vector2 CanvasToScreen(Vector2 canvas) => new(
        Viewport.X + (canvas.X + CanvasWidth / 2f) / CanvasWidth * Viewport.Width,
        Viewport.Y + (canvas.Y + CanvasHeight / 2f) / CanvasHeight * Viewport.Height);
}
