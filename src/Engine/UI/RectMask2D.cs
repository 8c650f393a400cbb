using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Engine.UI;

/// <summary>
/// Shows this object and its subtree only inside the object's <see cref="RectTransform"/>
/// rect, in drawing and in hit testing alike (a window that reveals a picture as it moves
/// over it). Masks nest: a mask inside another shows only where both rects overlap.
/// Without a rect transform it masks nothing.
/// </summary>
public sealed class RectMask2D : Behaviour, IClipArea
{
    SceneObject IClipArea.ClipObject => SceneObject;
}
