using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The X-ray frame: moved over the patient, it shows the bones picture beneath it, which
/// stays still on screen while the frame moves (the picture is a child of the frame).
/// </summary>
public sealed class Rendgen : Behaviour
{
    public SceneObject? bonesImage;
    [RuntimeState] public bool holdingRendgen;
    public Vector3 mouseOffset;
    [RuntimeState] public Vector3 bonesStartPositionOffset;
    [RuntimeState] public bool brokenBoneFound;
    [RuntimeState] public Vector3 rendgenStartPosition;
    [RuntimeState] public Vector3 bonesStartPosition;
    [RuntimeState] public bool returningToStartPosition;

    protected override void Start()
    {
        holdingRendgen = false;
        brokenBoneFound = false;
        returningToStartPosition = false;
        rendgenStartPosition = SceneObject.LocalPosition;
        bonesStartPosition = -rendgenStartPosition;
        bonesStartPositionOffset = (bonesImage != null ? bonesImage.LocalPosition : Vector3.Zero) + rendgenStartPosition;
        SetStartPosition();
    }

    /// <summary>Puts the frame back where it started, with the picture under it.</summary>
    public void SetStartPosition()
    {
        brokenBoneFound = false;
        holdingRendgen = false;
        SceneObject.LocalPosition = rendgenStartPosition;
        if (bonesImage != null) bonesImage.LocalPosition = bonesStartPosition;
        if (SceneObject.GetComponent<BoxCollider2D>() is { } area) area.Enabled = true;
    }

    /// <summary>Keeps the bones picture still on screen while the frame moves over it.</summary>
    public void MoveRendgen()
    {
        if (bonesImage == null) return;
        var parent = SceneObject.Parent;
        var parentPosition = parent != null ? parent.LocalPosition : Vector3.Zero;
        bonesImage.LocalPosition = -SceneObject.LocalPosition - parentPosition;
    }
}
