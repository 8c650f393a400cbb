using System.Runtime.InteropServices;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;
using SmileClinic.Engine.Scheduling;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Tools;

/// <summary>
/// The blood-pressure tool's readout: from the first pump it shows new random readings ten
/// times a second, and 0.7 s after the last pump it freezes on the last ones. It sits beside
/// the tool's tapping behaviour and reads its pump count on every press.
/// </summary>
public sealed class BloodPressureGenerator : Behaviour, IPointerHandler
{
    public const int UpperMin = 100, UpperMax = 138;
    public const int LowerMin = 65, LowerMax = 94;
    public const int PulseMin = 55, PulseMax = 89;

    /// <summary>How often the readings change while the tool is pumped.</summary>
    public const float ChangeSeconds = 0.1f;

    /// <summary>How long the readings keep changing after the last pump is pressed.</summary>
    public const float StopSeconds = 0.7f;

    [RuntimeState] public int upperPressure;
    [RuntimeState] public int lowerPressure;
    [RuntimeState] public int heartRate;
    public Text? bloodPressureText;

    /// <summary>
    /// "UUU\nLL\nPP": every reading in its range has the same number of digits, so the readout
    /// is one string of nine characters written over in place, and a changing readout allocates
    /// nothing. The string is this behaviour's own; the text only draws it.
    /// </summary>
    [RuntimeState] private string? _readout;

    public void OnPointerDown(PointerEventData pointer)
    {
        var taping = SceneObject.GetComponent<TapingItem>();
        if (taping == null) return;
        if (taping.tapsOnItem == 0 && taping.readyForTapping) StartChangingValues();
        if (taping.tapsOnItem == taping.tapsNeeded - 1) StartCoroutine(StopChangingValues());
    }

    public void StartChangingValues() => StartCoroutine(nameof(ChangeValues));

    /// <summary>The readings loop: new readings, a tenth of a second, and again, until stopped by name.</summary>
    public IEnumerator<Wait> ChangeValues()
    {
        while (true)
        {
            var random = Runtime!.Random;
            upperPressure = random.Range(UpperMin, UpperMax + 1);
            lowerPressure = random.Range(LowerMin, LowerMax + 1);
            heartRate = random.Range(PulseMin, PulseMax + 1);
            ShowReadings();
            yield return Wait.Seconds(ChangeSeconds);
        }
    }

    public IEnumerator<Wait> StopChangingValues()
    {
        yield return Wait.Seconds(StopSeconds);
        StopCoroutine(nameof(ChangeValues));
    }

    private void ShowReadings()
    {
        if (bloodPressureText == null) return;
        _readout ??= new string(' ', 9);
        var chars = MemoryMarshal.AsMemory(_readout.AsMemory()).Span;
        Digits(chars[..3], upperPressure);
        chars[3] = '\n';
        Digits(chars.Slice(4, 2), lowerPressure);
        chars[6] = '\n';
        Digits(chars.Slice(7, 2), heartRate);
        bloodPressureText.Value = _readout;
    }

    private static void Digits(Span<char> into, int value)
    {
        for (var k = into.Length - 1; k >= 0; k--)
        {
            into[k] = (char)('0' + value % 10);
            value /= 10;
        }
    }
}
