using System.Numerics;
using SmileClinic.Engine.Mathematics;

namespace SmileClinic.Engine.Rendering;

public enum DrawKind : byte { Sprite, Text, SolidRect }

public enum TextAlignment : byte { Center, Left, Right, TopLeft, Top, TopRight, BottomLeft, Bottom, BottomRight }

/// <summary>
/// One quad (or one text run) to draw, in final order. <see cref="Transform"/> maps
/// the quad's local coordinates (<see cref="LocalRect"/>, y up) to screen pixels
/// (y up, from the window's bottom-left). Colours are straight alpha, with group
/// opacity already multiplied in.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Matrix3x2 Transform;
    public RectF LocalRect;
    /// <summary>Part of the sprite's picture to draw, normalised, y down (default the whole picture).</summary>
    public RectF Source;
    public Color Color;
    /// <summary>Index into <see cref="DrawList.Clips"/>, or -1.</summary>
    public int ClipIndex;
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;
}
