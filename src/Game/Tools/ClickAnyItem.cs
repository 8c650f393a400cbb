using SmileClinic.Engine.Core;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The tutorial's pointing hands: a hand blinks from its activation, every 0.5 s, on one
/// counter shared by all hands; pressing the brush puts the hands away for good, pressing
/// any other object with this behaviour brings its hand.
/// </summary>
public sealed class ClickAnyItem : Behaviour
{
    public const float BlinkSeconds = 0.5f;

    /// <summary>The brush was pressed; hands shown later switch themselves off.</summary>
    public static bool falseHand;

    /// <summary>The blink counter all hands share.</summary>
    public static int t;

    public SceneObject? hand;
    public bool meHand;
    public bool meBrush;

    protected override void OnEnable()
    {
        if (!meHand) return;
        if (falseHand)
        {
            SceneObject.SetActive(false);
            return;
        }
        // One blink chain per hand: showing a hand again must not start a second one beside it.
        // The chain repeats itself (one delayed call for the hand's life), so blinking allocates nothing.
        if (IsInvoking(nameof(changeTime))) return;
        changeTime();
        InvokeRepeating(nameof(changeTime), BlinkSeconds, BlinkSeconds);
    }

    /// <summary>The blink step, every 0.5 s: every second step hides the hand's image, the other shows it.</summary>
    public void changeTime()
    {
        // A hand put away for good stops blinking instead of ticking on unseen.
        if (falseHand && !SceneObject.ActiveInHierarchy)
        {
            CancelInvoke(nameof(changeTime));
            return;
        }
        t++;
        var image = SceneObject.GetComponent<Image>();
        if (t == 1)
        {
            if (image != null) image.Enabled = false;
        }
        else
        {
            t = 0;
            if (image != null) image.Enabled = true;
        }
    }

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
