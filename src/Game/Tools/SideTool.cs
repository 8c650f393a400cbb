using System.Numerics;
using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Physics;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Game.Level;
using SmileClinic.Game.Sound;

namespace SmileClinic.Game.Tools;

/// <summary>
/// A tool beside the tray with one fixed target; it moves itself into place, works for a
/// while and goes home, and never counts for a phase. While it works the drag behaviour
/// leaves it where it is on release, and no other tool can be dragged.
/// </summary>
public sealed class SideTool : Behaviour, IDragTool, IPointerHandler, ITriggerHandler2D
{
    /// <summary>The one side tool that works once a level: after it, its target no longer reacts.</summary>
    public const string WaterRemovalTool = "WaterRemovalTool";

    public SceneObject? buttonsHolder;
    public Animator? anim;
    public float activeAnimationLength;
    public SceneObject? itemsHolder;
    public SceneObject? target;
    [RuntimeState] public bool doingWork;
    public SceneObject? indicator;
    public string soundName = "";
    public bool playTargetAnimation;

    private ItemDragScript? Drag => SceneObject.GetComponent<ItemDragScript>();

    protected override void Awake()
    {
        doingWork = false;
        ToolSwitches.SetActive(indicator, false);
        Drag?.ItemDragAwake();
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        if (indicator != null && !doingWork) indicator.SetActive(true);
    }

    public void OnPointerUp(PointerEventData pointer) => ToolSwitches.SetActive(indicator, false);

    public void OnTriggerEnter2D(Collider2D other)
    {
        // A second start while the tool is on its way or working would run two sequences on one tool.
        if (doingWork || target == null || !ReferenceEquals(other.SceneObject, target)) return;
        StartCoroutine(Working(target));
    }

    private IEnumerator<Wait> Working(SceneObject goalArea)
    {
        doingWork = true;
        ToolSwitches.SetActive(indicator, false);
        ToolSwitches.SetActive(buttonsHolder, false);
        StartCoroutine(SwitchOffAfter(0f));
        yield return Wait.EndOfFrame;

        ToolSwitches.SetActive(itemsHolder, false);
        if (Drag is { } drag)
        {
            drag.returnToStartPosition = false;
            drag.isHoldingItem = true;
        }
        if (SceneObject.Name == WaterRemovalTool)
        {
            // Whatever shape the area has, it stops reacting for the rest of the level.
            foreach (var area in goalArea.GetComponents<Collider2D>()) area.Enabled = false;
        }

        while (goalArea != null)
        {
            var goal = Goal(goalArea);
            var here = SceneObject.LocalPosition;
            if (ToolApproach.Arrived(here, goal)) break;
            SceneObject.LocalPosition = Mathx.MoveTowards(here, goal, ToolApproach.LocalStepUnits);
            yield return Wait.Seconds(ToolApproach.StepSeconds);
        }
        if (goalArea != null) SceneObject.LocalPosition = Goal(goalArea);
        LevelManager.levelManager?.DeactivateInnerItemsMovement();
        anim?.Play(SceneObject.Name + "Active");
        if (playTargetAnimation && goalArea != null && goalArea.ChildCount > 0)
            goalArea.GetChild(0).GetComponent<Animator>()?.Play(goalArea.Name + "Active");
        if (!string.IsNullOrEmpty(soundName)) SoundManager.PlaySound(soundName);
        yield return Wait.Seconds(activeAnimationLength);

        anim?.Play(SceneObject.Name + "Idle");
        if (Drag is { } back)
        {
            back.isHoldingItem = false;
            back.returnToStartPosition = true;
            back.returningToStartPosition = true;
        }
        ToolSwitches.SetActive(buttonsHolder, true);
        ToolSwitches.SetActive(itemsHolder, true);
        yield return Wait.EndOfFrame;

        doingWork = false;
        SwitchOn();
    }

    /// <summary>The target's place in the tool's parent's frame, on the tool's plane.</summary>
    private Vector3 Goal(SceneObject area)
    {
        var parent = SceneObject.Parent;
        var parentPosition = parent != null ? parent.LocalPosition : Vector3.Zero;
        return new Vector3(area.LocalPosition.X - parentPosition.X, area.LocalPosition.Y - parentPosition.Y, 0f);
    }

    private IEnumerator<Wait> SwitchOffAfter(float seconds)
    {
        yield return seconds > 0f ? Wait.Seconds(seconds) : Wait.NextFrame;
        ToolSwitches.SetChildren(itemsHolder, false);
        ToolSwitches.SetChildren(SceneObject.Parent, false);
        ToolSwitches.SetOuter(LevelManager.levelManager, false);
    }

    private void SwitchOn()
    {
        ToolSwitches.SetChildren(itemsHolder, true, sendHome: true);
        ToolSwitches.SetChildren(SceneObject.Parent, true);
        ToolSwitches.SetOuter(LevelManager.levelManager, true, sendHome: true);
    }
}
