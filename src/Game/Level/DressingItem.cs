using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Level;

/// <summary>
/// The dressing tool that puts the patient's clothes back on once the last tools are done.
/// The hold-over-target tool asks it whether it may be placed; the dressing itself is the
/// tool's own trigger rule.
/// </summary>
public sealed class DressingItem : Behaviour
{
    [RuntimeState] public Animator? characterAnimator;
    [RuntimeState] public bool alreadyDressed;
    public SceneObject[] lastTwoItems = Array.Empty<SceneObject>();

    /// <summary>True when every hold-over-target or tapping tool of <see cref="lastTwoItems"/> is finished.</summary>
    public bool CheckIfLastTwoItemsAreFinished()
    {
        foreach (var item in lastTwoItems)
        {
            if (item == null) continue;
            if (item.GetComponent<HoldItemOverItem>() is { } hold)
            {
                if (!hold.CheckIfAllItemsAreFinished()) return false;
            }
            else if (item.GetComponent<TapingItem>() is { } taping && !taping.CheckIfAllItemsAreFinished()) return false;
        }
        return true;
    }
}
