using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// A component whose subtree is cut to the rect of one object (a scroll view's viewport):
/// what falls outside is neither drawn nor hit.
/// </summary>
public interface IClipArea
{
    bool IsActiveAndEnabled { get; }
    SceneObject ClipObject { get; }
}
