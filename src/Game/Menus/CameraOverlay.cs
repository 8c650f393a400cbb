using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Game.Menus;

/// <summary>
/// Keeps a persistent overlay (the grown-up check, the advertisements) in front of the main
/// camera wherever the camera is, at the interface canvas's distance, so it shows over the
/// pause panel as well as over the scene.
/// </summary>
public sealed class CameraOverlay : Behaviour
{
    public float distance = 100f;

    protected override void LateUpdate()
    {
        if (Runtime!.MainCamera is not { } camera) return;
        var wanted = camera.SceneObject.Position + new Vector3(0, 0, distance);
        if (SceneObject.LocalPosition != wanted) SceneObject.LocalPosition = wanted;
    }
}
