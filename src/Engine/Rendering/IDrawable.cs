namespace SmileClinic.Engine.Rendering;

/// <summary>
/// A component that adds quads or text to the frame where its object sits in draw order
/// (images, sprites, texts, particle systems). Called only for active objects; a behaviour
/// that is switched off is skipped.
/// </summary>
public interface IDrawable
{
    void Draw(DrawContext ctx);
}
