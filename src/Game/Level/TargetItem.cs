using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Level;

/// <summary>A target area on the patient, with the two images that show a chosen variant on it.</summary>
public sealed class TargetItem : Behaviour
{
    public Image? imageHolderForAnimatedSprite;
    public Image? imageHolderForAnimatedSprite2;
}
