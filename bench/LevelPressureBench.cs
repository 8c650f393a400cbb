using SmileClinic.Engine.Input;
using SmileClinic.Game.Tools;

namespace SmileClinic.Bench;

/// <summary>
/// The girl's level with the blood-pressure cuff sitting on her arm and pumped without end: a
/// tap every 48 frames (a pump takes 0.7 s) while the readout changes ten times a second. The
/// cuff needs more pumps than the run makes, so the readings never stop.
/// </summary>
public sealed class LevelPressureBench(LevelScene level) : IBenchCase
{
    private const int BloodPressure = 22;
    private const int PumpFrames = 48;
    private TapingItem _cuff = null!;
    private BloodPressureGenerator _readout = null!;
    private System.Numerics.Vector2 _at;
    private int _frame;
    private int _pumps;
    private int _changes;
    private int _lastReading;

    public string Name => "level-pressure";
    public string Description => $"Level scene, girl loaded, the blood-pressure cuff on her arm pumped every {PumpFrames} frames, readout changing";

    public void Setup()
    {
        level.Load();
        var lm = level.Level;
        var item = lm.allItems[BloodPressure];
        _cuff = item.GetComponent<TapingItem>() ?? throw new InvalidOperationException($"{item.Path} has no tapping behaviour (patient {SmileClinic.Game.Core.GlobalVariables.selectedCharacterIndex}, items {string.Join(",", lm.thisCharacterItemsIndices)})");
        _readout = item.GetComponent<BloodPressureGenerator>() ?? throw new InvalidOperationException("the blood-pressure tool has no readout");
        _cuff.tapsNeeded = int.MaxValue;
        lm.NextPhaseClicked();
        level.Run(1.5f);

        // Carried onto the arm, where it sits down and waits for pumps.
        var home = level.ScreenPointOf(item);
        var arm = level.ScreenPointOf(_cuff.targetItems[0]);
        level.Pointer(InputEvent.Move(home));
        level.Pointer(InputEvent.Down(home));
        level.Frame();
        for (var i = 1; i <= 20; i++)
        {
            level.Pointer(InputEvent.Move(System.Numerics.Vector2.Lerp(home, arm, i / 20f)));
            level.Frame();
        }
        level.Pointer(InputEvent.Up(arm));
        level.Run(0.5f);
        if (!_cuff.readyForTapping) throw new InvalidOperationException("the cuff did not sit down on the arm");
        _at = level.ScreenPointOf(item);
        // The first pump starts the readings; the measured frames pump on.
        Tap();
        level.Run(1f);
    }

    private void Tap()
    {
        level.Pointer(InputEvent.Down(_at));
        level.Pointer(InputEvent.Up(_at));
        _pumps++;
    }

    public void RunFrame()
    {
        if (_frame++ % PumpFrames == 0) Tap();
        level.Frame();
        var reading = _readout.upperPressure * 10000 + _readout.lowerPressure * 100 + _readout.heartRate;
        if (reading != _lastReading) _changes++;
        _lastReading = reading;
    }

    public int Faults => level.Faults;
    public string State => $"{_pumps} pumps, {_cuff.tapsOnItem} counted, readout changed {_changes} times, now {_readout.upperPressure}/{_readout.lowerPressure} pulse {_readout.heartRate}";
}
