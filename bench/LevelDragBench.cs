using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Physics;
using SmileClinic.Game.Level;
using SmileClinic.Game.Tools;

namespace SmileClinic.Bench;

/// <summary>
/// The brush picked up and rubbed over its first chosen plaque target: small moves every
/// frame, half of them right and up so the rubbing counts. The brush's work is slowed right
/// down so that the target never comes clean during the run: every measured frame does the
/// full work of a tool over a target (overlap, countdown, fading plaque, work sound).
/// </summary>
public sealed class LevelDragBench(LevelScene level) : IBenchCase
{
    private const int Brush = 0;
    private Vector2 _target;
    private int _frame;
    private HoldItemOverItem _tool = null!;
    private ItemDragScript _drag = null!;
    private SceneObject _area = null!;

    public string Name => "level-drag";
    public string Description => "Level scene, the brush held and rubbed over a plaque target; draw list built every frame";

    public void Setup()
    {
        level.Load();
        var item = level.Level.allItems[Brush];
        _tool = item.GetComponent<HoldItemOverItem>() ?? throw new InvalidOperationException("the brush has no hold-over-target behaviour");
        _drag = item.GetComponent<ItemDragScript>() ?? throw new InvalidOperationException("the brush has no drag behaviour");
        if (_tool.targetItems.Count == 0) throw new InvalidOperationException("the brush chose no targets");
        _area = _tool.targetItems[0];
        // A thousandth of the speed: about 0.01 s of the 1 s of work gets done over the whole run.
        _tool.itemsProgressSpeed = 1e-3f;

        var from = level.ScreenPointOf(item);
        _target = level.ScreenPointOf(_area);
        level.Pointer(InputEvent.Move(from));
        level.Pointer(InputEvent.Down(from));
        level.Frame();
        const int frames = 30;
        for (var i = 1; i <= frames; i++)
        {
            level.Pointer(InputEvent.Move(Vector2.Lerp(from, _target, (float)i / frames)));
            level.Frame();
        }
        for (var i = 0; i < 30; i++) RunFrame();
        CheckStillWorking();
    }

    public void RunFrame()
    {
        // A small zig-zag around the target: four frames right-up, four left-down.
        var k = _frame % 4 / 4f;
        var sign = _frame / 4 % 2 == 0 ? 1f : -1f;
        level.Pointer(InputEvent.Move(_target + sign * new Vector2(-6 + 12 * k, -3 + 6 * k)));
        level.Frame();
        _frame++;
    }

    /// <summary>The run is only worth its figures if the brush is still in the finger and working on the target.</summary>
    public void CheckStillWorking()
    {
        if (!_drag.isHoldingItem) throw new InvalidOperationException("the brush fell out of the finger");
        // Asked of the trigger areas: the brush's tip is wide enough to touch a neighbour too, and
        // leaving the neighbour clears the tool's last-entered target while it still works this one.
        var tip = _tool.SceneObject.GetComponent<Collider2D>()!;
        var area = _area.GetComponent<Collider2D>()!;
        if (!tip.Overlaps(area)) throw new InvalidOperationException($"the brush is not over {_area.Name}");
        if (_tool.itemsDone[0]) throw new InvalidOperationException($"{_area.Name} came clean during the run");
    }

    public int Faults => level.Faults;
    public string State
    {
        get
        {
            CheckStillWorking();
            return $"brush held over {_area.Name}, {_tool.progressTimeByItem[0]:F4} s of work left, plaque alpha {_tool.fadeoutImages[0].Color.A:F3}, {level.DrawCommands} draw commands";
        }
    }
}
