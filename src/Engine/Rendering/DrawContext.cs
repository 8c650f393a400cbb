using System.Numerics;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>
/// What a drawable is told about the object being drawn. One instance per builder, reused
/// for every object; do not keep it past the call.
/// </summary>
public sealed class DrawContext
{
    private DrawList _list = null!;

    public SceneObject Object { get; private set; } = null!;

    /// <summary>World to screen pixels (y up) of the main camera.</summary>
    public Matrix3x2 CameraMatrix { get; private set; }

    /// <summary>The object's local units to screen pixels: its world matrix, then the camera.</summary>
    public Matrix3x2 ObjectToScreen { get; private set; }

    /// <summary>Product of the group opacities from the root down to this object.</summary>
    public float Opacity { get; private set; }

    /// <summary>Index into <see cref="DrawList.Clips"/> or -1.</summary>
    public int ClipIndex { get; private set; }

    internal void Set(DrawList list, SceneObject obj, in Matrix3x2 camera, float opacity, int clipIndex)
    {
        _list = list;
        Object = obj;
        CameraMatrix = camera;
        ObjectToScreen = ScreenSpace.ObjectToScreen(obj, camera);
        Opacity = opacity;
        ClipIndex = clipIndex;
    }

    /// <summary>A fresh command with this object's transform and clip filled in.</summary>
    public ref DrawCommand Add()
    {
        ref var cmd = ref _list.Add();
        cmd.Transform = ObjectToScreen;
        cmd.ClipIndex = ClipIndex;
        return ref cmd;
    }
}
