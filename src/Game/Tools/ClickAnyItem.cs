using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Tools;

/// <summary>The tutorial's pointing hands: pressing the brush puts them away for good.</summary>
public sealed class ClickAnyItem : Behaviour
{
    /// <summary>The brush was pressed; hands shown later switch themselves off.</summary>
    public static bool falseHand;

    public bool meHand;
    public bool meBrush;
    public SceneObject? hand;

    /// <summary>Called by the drag behaviour's press on this object.</summary>
    public void OnPointerDown()
    {
        if (meBrush)
        {
            falseHand = true;
            if (hand != null) hand.SetActive(false);
        }
        else if (hand != null) hand.SetActive(true);
    }
}
