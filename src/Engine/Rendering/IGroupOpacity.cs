namespace SmileClinic.Engine.Rendering;

/// <summary>
/// A component that hands settings down its subtree while the tree is walked: an opacity
/// that multiplies down, and whether presses may land anywhere below it.
/// </summary>
public interface IGroupOpacity
{
    bool IsActiveAndEnabled { get; }
    float Alpha { get; }
    bool BlocksRaycasts { get; }
}
