using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Rendering;

namespace SmileClinic.Desktop.Monkey;

/// <summary>
/// One random finger (and the back key). Each frame <see cref="Step"/> queues that frame's
/// input events through the sink: taps (over two frames, or press and release in one), short
/// presses, long holds, drags, rubs (circles of 15 to 90 canvas units, four a second, around a
/// held point), pointer moves without a press, back keys, pauses, and now and then a tap on a
/// button the navigation finder says a tap would reach. Points are anywhere on the 720 x 1280
/// canvas, converted to screen pixels.
///
/// Every queued event counts against the budget, and the budget is met exactly: with one
/// event left a held finger lifts, and a new gesture is a single pointer move.
/// Nothing here allocates per frame.
/// </summary>
internal sealed class MonkeyFinger
{
    public const float NavigateChance = 0.02f;
    private const float RubPeriodFrames = 15f;

    private readonly Random _random;
    private readonly Runtime _runtime;
    private readonly NavigationFinder _finder;
    private readonly Action<InputEvent> _sink;
    private readonly long _budget;
    private int _frame;
    private int _frames;
    private Vector2 _from;
    private Vector2 _to;
    private float _radius;
    private float _phase;
    private Vector2 _pointer;

    public MonkeyFinger(int seed, long budget, Runtime runtime, NavigationFinder finder, Action<InputEvent> sink)
    {
        _random = new Random(seed);
        _budget = budget;
        _runtime = runtime;
        _finder = finder;
        _sink = sink;
    }

    public long Sent { get; private set; }
    public bool Done => Sent >= _budget && !Held;
    public bool Held { get; private set; }
    public GestureKind Current { get; private set; }
    /// <summary>The gesture the latest event belonged to (what a fault report names).</summary>
    public GestureKind LastGesture { get; private set; }
    public int NavigationTaps { get; private set; }
    /// <summary>Called with the number of tappable buttons each time the finger looked for one.</summary>
    public Action<int>? NavigationLooked { get; set; }

    /// <summary>Queues this frame's events (possibly none).</summary>
    public void Step()
    {
        if (Sent >= _budget) return;
        if (Current == GestureKind.None) Begin();
        else Continue();
    }

    private long Left => _budget - Sent;

    private void Begin()
    {
        _frame = 0;
        if (Left == 1)
        {
            Current = GestureKind.Hover;
            Move(RandomPoint());
            End();
            return;
        }
        var roll = _random.NextSingle();
        Current = roll switch
        {
            < NavigateChance => GestureKind.Navigate,
            < 0.30f => GestureKind.Tap,
            < 0.38f => GestureKind.QuickTap,
            < 0.48f => GestureKind.Press,
            < 0.52f => GestureKind.LongHold,
            < 0.72f => GestureKind.Drag,
            < 0.83f => GestureKind.Rub,
            < 0.89f => GestureKind.Hover,
            < 0.92f => GestureKind.Back,
            _ => GestureKind.Idle,
        };
        switch (Current)
        {
            case GestureKind.Navigate:
                var found = _finder.Refresh();
                NavigationLooked?.Invoke(found);
                if (found > 0)
                {
                    NavigationTaps++;
                    Down(_finder.Targets[_random.Next(found)].Screen);
                }
                else
                {
                    Current = GestureKind.Tap;
                    Down(RandomPoint());
                }
                break;
            case GestureKind.Tap:
                Down(RandomPoint());
                break;
            case GestureKind.QuickTap:
                Down(RandomPoint());
                Up();
                End();
                break;
            case GestureKind.Press:
                _frames = _random.Next(3, 31);
                Down(RandomPoint());
                break;
            case GestureKind.LongHold:
                _frames = _random.Next(60, 181);
                Down(RandomPoint());
                break;
            case GestureKind.Drag:
                _frames = _random.Next(4, 61);
                _from = RandomPoint();
                // Half the drags stay near where they start, as a finger dragging a tool does.
                _to = _random.Next(2) == 0 ? RandomPoint() : Clamp(_from + new Vector2(Signed(200f), Signed(200f)) * _runtime.Screen.PixelsPerCanvasUnit);
                Down(_from);
                break;
            case GestureKind.Rub:
                _frames = _random.Next(20, 91);
                _radius = (15f + _random.NextSingle() * 75f) * _runtime.Screen.PixelsPerCanvasUnit;
                _phase = _random.NextSingle() * MathF.Tau;
                _from = RandomPoint();
                Down(_from);
                break;
            case GestureKind.Hover:
                Move(RandomPoint());
                End();
                break;
            case GestureKind.Back:
                Emit(InputEvent.KeyPress(GameKey.Back));
                break;
            case GestureKind.Idle:
                _frames = _random.Next(6, 61);
                break;
        }
    }

    private void Continue()
    {
        _frame++;
        // The last event of the budget lifts a held finger, whatever it was doing.
        if (Held && Left == 1)
        {
            Up();
            End();
            return;
        }
        switch (Current)
        {
            case GestureKind.Tap or GestureKind.Navigate:
                Up();
                End();
                break;
            case GestureKind.Press or GestureKind.LongHold:
                if (_frame < _frames) return;
                Up();
                End();
                break;
            case GestureKind.Drag:
                var t = Math.Min(1f, _frame / (float)_frames);
                Move(Vector2.Lerp(_from, _to, t));
                if (t < 1f) return;
                Up();
                End();
                break;
            case GestureKind.Rub:
                if (_frame >= _frames)
                {
                    Up();
                    End();
                    return;
                }
                var angle = _phase + _frame / RubPeriodFrames * MathF.Tau;
                // Near an edge the circle flattens against it, as a finger's would.
                Move(Clamp(_from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _radius));
                break;
            case GestureKind.Back:
                Emit(InputEvent.KeyRelease(GameKey.Back));
                End();
                break;
            case GestureKind.Idle:
                if (_frame >= _frames) End();
                break;
            default:
                End();
                break;
        }
    }

    private void End() => Current = GestureKind.None;

    private void Down(Vector2 p)
    {
        _pointer = p;
        Held = true;
        Emit(InputEvent.Down(p));
    }

    private void Up()
    {
        Held = false;
        Emit(InputEvent.Up(_pointer));
    }

    private void Move(Vector2 p)
    {
        _pointer = p;
        Emit(InputEvent.Move(p));
    }

    private void Emit(InputEvent e)
    {
        Sent++;
        LastGesture = Current;
        _sink(e);
    }

    private Vector2 RandomPoint() => _runtime.Screen.CanvasToScreen(new Vector2(Signed(ScreenInfo.CanvasWidth / 2f), Signed(ScreenInfo.CanvasHeight / 2f)));

    private float Signed(float half) => (_random.NextSingle() * 2f - 1f) * half;

    private Vector2 Clamp(Vector2 screen)
    {
        var v = _runtime.Screen.Viewport;
        return new Vector2(Math.Clamp(screen.X, v.X, v.XMax), Math.Clamp(screen.Y, v.Y, v.YMax));
    }
}
