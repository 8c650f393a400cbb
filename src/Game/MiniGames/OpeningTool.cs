using SmileClinic.Engine.Core;
using SmileClinic.Game.Tools;

namespace SmileClinic.Game.MiniGames;

/// <summary>
/// The tool that opened a mini-game panel and the target it was opened for. The target is
/// remembered when the panel opens: by the time the game ends the tool has been put back,
/// and its exit rule may have emptied its <c>activeGameobject</c>. Every game closes the same
/// way, so switching the tray back on lives here too.
/// </summary>
internal sealed class OpeningTool
{
    /// <summary>The tool's own deferred switch-off runs this long after it opened the panel.</summary>
    private const float ToolSwitchOffDelay = 0.4f;

    private HoldItemOverItem? _tool;
    private SceneObject? _target;
    private float _openedAt;

    public HoldItemOverItem? Tool => _tool != null ? _tool : null;

    /// <summary>The remembered target, or the tool's latest one when the panel opened without one.</summary>
    public SceneObject? Target
    {
        get
        {
            if (_target != null) return _target;
            return _tool != null && _tool.activeGameobject != null ? _tool.activeGameobject : null;
        }
    }

    public void Remember(HoldItemOverItem? tool, float now)
    {
        _tool = tool;
        _target = tool != null && tool.activeGameobject != null ? tool.activeGameobject : null;
        _openedAt = now;
    }

    /// <summary>The target's place among the tool's chosen targets, as the tool itself indexes it; -1 when it is none of them.</summary>
    public int TargetIndex => _tool != null ? _tool.TargetIndex(Target) : -1;

    /// <summary>Marks the target treated in the tool; false when the target is not one of the tool's.</summary>
    public bool MarkTargetDone()
    {
        var i = TargetIndex;
        if (i < 0) return false;
        _tool!.itemsDone[i] = true;
        return true;
    }

    public bool ToolFinished => _tool != null && _tool.CheckIfAllItemsAreFinished();

    public void PlayDoneMark()
    {
        var mark = _tool != null ? _tool.finishedUsingItemMarkHolder : null;
        if (mark != null) mark.GetComponent<Engine.Animation.Animator>()?.Play("ItemDoneAnimation");
    }

    /// <summary>
    /// Every tray, outer and side tool can be dragged again, and the level buttons the tool hid
    /// when it was picked up are back (a finger kept down past the tool's switch-off never
    /// released it). A panel closed before the tool's own deferred switch-off has run would be
    /// switched off after us, so the switch-on is repeated once that moment has passed.
    /// </summary>
    public void SwitchToolsOn(float now)
    {
        if (_tool == null) return;
        if (_tool.buttonsHolder != null) _tool.buttonsHolder.SetActive(true);
        _tool.EnableMovementForAllItems();
        var sinceOpen = now - _openedAt;
        if (sinceOpen < ToolSwitchOffDelay + 0.05f)
            _tool.Invoke(nameof(HoldItemOverItem.EnableMovementForAllItems), ToolSwitchOffDelay + 0.05f - sinceOpen);
    }
}
