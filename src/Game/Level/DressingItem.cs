using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Physics;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.Level;

/// <summary>
/// The dressing tool that puts the patient's clothes back on, once the last tools of the
/// treatment are done; dropped on the patient too early it makes the unfinished tools blink.
/// The hold-over-target tool on the same object asks it whether it may be placed.
/// </summary>
public sealed class DressingItem : Behaviour, ITriggerHandler2D
{
    public const string DressingPlace = "DressingPlace";

    [RuntimeState] public Animator? characterAnimator;
    [RuntimeState] public bool alreadyDressed;
    public SceneObject[] lastTwoItems = Array.Empty<SceneObject>();

    protected override void Start()
    {
        // The patient's own controller, as the level found it on the figure it created; the
        // holder's first grandchild is the injuries holder on the real level, not the figure.
        characterAnimator = LevelManager.levelManager?.characterAnimator;
        alreadyDressed = false;
    }

    /// <summary>True when every hold-over-target or tapping tool of <see cref="lastTwoItems"/> is finished.</summary>
    public bool CheckIfLastTwoItemsAreFinished()
    {
        foreach (var item in lastTwoItems)
            if (item != null && !IsFinished(item)) return false;
        return true;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Name != DressingPlace) return;
        if (!alreadyDressed && CheckIfLastTwoItemsAreFinished())
        {
            var animator = characterAnimator ?? LevelManager.levelManager?.characterAnimator;
            animator?.Play("CharacterClothes");
            alreadyDressed = true;
            LevelManager.allItemsDone = true;
            return;
        }
        foreach (var item in lastTwoItems)
        {
            if (item == null || IsFinished(item)) continue;
            ToolAnimator(item)?.Play("ItemBlinking");
        }
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.SceneObject.Name != DressingPlace) return;
        foreach (var item in lastTwoItems)
            if (item != null && item.GetComponent<HoldItemOverItem>() is { anim: { } animator }) animator.Play(item.Name + "Idle");
    }

    /// <summary>Tools of neither kind are not waited for.</summary>
    private static bool IsFinished(SceneObject item)
    {
        if (item.GetComponent<HoldItemOverItem>() is { } hold) return hold.CheckIfAllItemsAreFinished();
        if (item.GetComponent<TapingItem>() is { } taping) return taping.CheckIfAllItemsAreFinished();
        return true;
    }

    private static Animator? ToolAnimator(SceneObject item) =>
        item.GetComponent<HoldItemOverItem>()?.anim ?? item.GetComponent<TapingItem>()?.anim;
}
