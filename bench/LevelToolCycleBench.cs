using System.Numerics;
using SmileClinic.Engine.Input;
using SmileClinic.Game.Tools;

namespace SmileClinic.Bench;

/// <summary>
/// The brush used over and over as a child uses it: picked up from the tray, carried onto its
/// target, rubbed there, let go and left to glide home, every 150 frames. Measures the frames
/// where things switch on and off (hints, phase buttons, animation states, foam), which the
/// steady cases never reach. Follows the dragging case, so the brush's work is still slowed down.
/// </summary>
public sealed class LevelToolCycleBench(LevelScene level) : IBenchCase
{
    private const int Brush = 0;
    private const int CycleFrames = 150, GlideFrames = 20, RubFrames = 60;
    private Vector2 _home, _target;
    private int _frame;
    private int _cycles;
    private HoldItemOverItem _tool = null!;

    public string Name => "level-cycle";
    public string Description => $"Level scene, the brush picked up, rubbed on its target and let go every {CycleFrames} frames";

    public void Setup()
    {
        level.Load();
        var item = level.Level.allItems[Brush];
        _tool = item.GetComponent<HoldItemOverItem>() ?? throw new InvalidOperationException("the brush has no hold-over-target behaviour");
        _tool.itemsProgressSpeed = 1e-3f;
        // Whatever the case before left in the finger is let go, and the brush is home before the first cycle.
        level.Pointer(InputEvent.Up(level.ScreenPointOf(item)));
        for (var i = 0; i < CycleFrames; i++) level.Frame();
        _home = level.ScreenPointOf(item);
        _target = level.ScreenPointOf(_tool.targetItems[0]);
    }

    public void RunFrame()
    {
        var f = _frame % CycleFrames;
        if (f == 0)
        {
            level.Pointer(InputEvent.Move(_home));
            level.Pointer(InputEvent.Down(_home));
            _cycles++;
        }
        else if (f <= GlideFrames) level.Pointer(InputEvent.Move(Vector2.Lerp(_home, _target, (float)f / GlideFrames)));
        else if (f <= GlideFrames + RubFrames)
        {
            var k = f % 4 / 4f;
            var sign = f / 4 % 2 == 0 ? 1f : -1f;
            level.Pointer(InputEvent.Move(_target + sign * new Vector2(-6 + 12 * k, -3 + 6 * k)));
        }
        else if (f == GlideFrames + RubFrames + 1) level.Pointer(InputEvent.Up(_target));
        level.Frame();
        _frame++;
    }

    public int Faults => level.Faults;
    public string State => $"{_cycles} pick-ups, {_tool.progressTimeByItem[0]:F4} s of work left on {_tool.targetItems[0].Name}, target done: {_tool.itemsDone[0]}";
}
