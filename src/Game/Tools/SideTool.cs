using SmileClinic.Engine.Animation;
using SmileClinic.Engine.Core;

namespace SmileClinic.Game.Tools;

/// <summary>
/// A tool beside the tray with one fixed target; it moves itself into place, works for a
/// while and goes home, and never counts for a phase. While it works the drag behaviour
/// leaves it where it is on release.
/// </summary>
public sealed class SideTool : Behaviour, IDragTool
{
    public SceneObject? buttonsHolder;
    public Animator? anim;
    public float activeAnimationLength;
    public SceneObject? itemsHolder;
    public SceneObject? target;
    [RuntimeState] public bool doingWork;
    public SceneObject? indicator;
    public string soundName = "";
    public bool playTargetAnimation;
}
